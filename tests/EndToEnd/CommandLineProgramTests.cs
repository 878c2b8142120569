/*
 * Starts the built programs as child processes and checks what a user gets back: exit code 0 for
 * help, 2 for arguments that are not understood and 4 when no window can be opened. Nothing is
 * simulated; the output and error streams are read as text.
 */
namespace EndToEnd;

/// <summary>The three programs as a new user first meets them: --help, a wrong option, no display.</summary>
public sealed class CommandLineProgramTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Besides naming the expected words, an option line must have two spaces, the option, at most
    /// one argument word, a gap of two or more spaces and then text: "  --frames N  meaning"
    /// passes, "  --frames N" fails.
    /// </summary>
    [Theory]
    [InlineData("Desktop", new[] { "--data-dir", "--headless", "--frames", "--scripts", "--verbose", "--log-level", "--help" })]
    [InlineData("Packer", new[] { "--content", "--out", "--key", "--expires", "--help" })]
    [InlineData("Services", new[] { "collect", "update", "game", "all", "--root", "--db", "--tamper", "--throttle", "--help" })]
    public void Help_names_every_option_with_a_meaning_and_exits_0(string program, string[] expected)
    {
        var result = DesktopProcess.RunProgram(Limit, program, "--help");

        Assert.True(result.ExitCode == 0, result.Error);
        var lines = result.Output.Split('\n');
        foreach (var option in expected)
            Assert.Contains(lines, l => l.Contains(option, StringComparison.Ordinal));
        // Each option line carries its meaning after the option itself.
        Assert.All(lines.Where(l => l.StartsWith("  --", StringComparison.Ordinal)),
            l => Assert.Matches(@"^  --\S+( \S+)?\s{2,}\S", l));
    }

    [Theory]
    [InlineData("Desktop", new[] { "--fast" })]
    [InlineData("Packer", new[] { "build", "--fast", "x" })]
    [InlineData("Services", new[] { "fast" })]
    public void An_unknown_option_still_exits_2(string program, string[] args)
    {
        var result = DesktopProcess.RunProgram(Limit, program, args);

        Assert.Equal(2, result.ExitCode);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":9173")]
    public void Without_a_display_the_window_run_names_headless_and_xvfb_and_fails_cleanly(string? display)
    {
        // A null value removes the variable, so the cases are no DISPLAY at all and one naming a
        // display that must not exist. WAYLAND_DISPLAY is removed in both, leaving no other way to
        // a window.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };

        var result = DesktopProcess.RunWithEnvironment(Limit, environment, "--frames", "5", "--no-services", "--data-dir", DesktopProcess.TempDir("data"));

        Assert.Equal(4, result.ExitCode);
        Assert.Contains("no window can be opened", result.Error);
        Assert.Contains("--headless", result.Error);
        Assert.Contains("xvfb-run", result.Error);
    }
}
