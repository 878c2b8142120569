/*
 * Runs the game with deliberately broken Lua scripts and checks what reaches standard error, the
 * exit code and the window. Scripts writes the given text as the only start script of a new
 * folder, which each test passes with --scripts. Errors raised while the game runs end in exit
 * code 5, a start script that does not load in 3. The headless tests examine the error text; the
 * window test takes a screenshot and measures its pixels through PictureProbe.
 */
using Engine.Rendering;
using static EndToEnd.PictureProbe;

namespace EndToEnd;

/// <summary>What a scripter sees of their errors: the traceback once, a count of repeats, the exit code, the window overlay.</summary>
public sealed class ScriptErrorTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static string Scripts(string luaStart)
    {
        var dir = DesktopProcess.TempDir("scripts");
        File.WriteAllText(Path.Combine(dir, "LuaStart.lua"), luaStart);
        return dir;
    }

    [Fact]
    public void An_error_in_FirstInit_fails_a_frames_run()
    {
        var dir = Scripts("function FirstInit() error('first-init-broke') end");

        var result = DesktopProcess.Run(Limit, "--headless", "--frames", "60", "--scripts", dir, "--data-dir", DesktopProcess.TempDir("data"));

        // The run still goes through its frames, and the failure shows only in the exit code and
        // the closing summary.
        Assert.Equal(5, result.ExitCode);
        Assert.Contains("first-init-broke", result.Error);
        Assert.Contains("1 script error in this run", result.Error);
    }

    [Fact]
    public void An_error_in_every_Update_is_printed_once_with_its_traceback_first_and_then_counted()
    {
        // Indexing a nil local fails on each call, so 300 frames give a long series of identical
        // errors.
        var dir = Scripts("function Update() local t = nil; return t.field end");

        var result = DesktopProcess.Run(Limit, "--headless", "--frames", "300", "--scripts", dir, "--data-dir", DesktopProcess.TempDir("data"));

        Assert.Equal(5, result.ExitCode);
        var lines = result.Error.Split('\n');
        var first = Array.FindIndex(lines, l => l.Contains("attempt to index"));
        Assert.True(first >= 0, result.Error);
        // The repeat counters quote the same message, but they begin with a parenthesis and are
        // left out, so only the full report counts.
        Assert.Single(lines, l => l.Contains("attempt to index") && !l.StartsWith('('));
        // The Lua traceback follows the message; the host's own stack is left to --verbose.
        Assert.StartsWith("stack traceback:", lines[first + 1]);
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at Framework.", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("(repeated 100 more times so far: ") && l.Contains("attempt to index"));
        Assert.Contains(lines, l => l.StartsWith("(repeated ") && l.Contains(" more times in all: "));
        // Far below the 300 failures, so printing even one line per failure would break this
        // bound.
        Assert.True(lines.Length < 60, $"{lines.Length} lines of errors");
    }

    [Fact]
    public void Verbose_runs_show_the_host_stack_too()
    {
        var dir = Scripts("function FirstInit() error('first-init-broke') end");

        var result = DesktopProcess.Run(Limit, "--headless", "--frames", "30", "--verbose", "--scripts", dir, "--data-dir", DesktopProcess.TempDir("data"));

        // The counterpart of the check for its absence in a run without --verbose: the same prefix
        // must appear here.
        Assert.Contains(result.Error.Split('\n'), l => l.TrimStart().StartsWith("at Framework.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_script_that_does_not_load_shows_the_launcher_tip_and_the_error_overlay_in_the_window()
    {
        // A syntax error stops the whole file from compiling, so none of it runs and no game
        // function is ever defined.
        var dir = Scripts("local broken = = 1");
        var shot = Path.Combine(DesktopProcess.TempDir("shot"), "error.png");

        var result = DesktopProcess.RunWithDisplay(Limit, "--frames", "240", "--update-rate", "0", "--scripts", dir, "--screenshot", shot, "--data-dir", DesktopProcess.TempDir("data"));

        Assert.Equal(3, result.ExitCode);
        Assert.Contains("unexpected symbol", result.Error);
        var picture = Texture.Decode(File.ReadAllBytes(shot));
        // The overlay's dark red panel covers the upper part of the window, with the traceback's light text on it.
        Assert.True(Pixel(picture, 900, 300) is { R: > 80, G: < 40, B: < 50 }, $"no overlay: {Pixel(picture, 900, 300)}");
        // CountLight needs both red and green above 200, so the dark red panel adds nothing and
        // only text pixels count.
        Assert.True(CountLight(picture, 10, 10, 600, 130) > 300, "the traceback is missing from the overlay");
        // The loading view's tip line says the scripts failed, in place of the loading text.
        Assert.True(CountLight(picture, 300, 625, 980, 652) > 300, "the launcher's tip is missing");
    }
}
