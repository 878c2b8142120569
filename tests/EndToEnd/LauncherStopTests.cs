using Packer.Build;
using Packer.Signing;

namespace EndToEnd;

/// <summary>A launcher that stops for good ends a run without a window with its tip and a failure code.</summary>
public sealed class LauncherStopTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    [Fact]
    public void A_headless_run_whose_launcher_stops_prints_the_tip_and_exits_non_zero()
    {
        var key = SigningKey.LoadOrCreate(Path.Combine(DesktopProcess.TempDir("key"), SigningKey.DefaultFileName), out _);
        var built = ContentBuilder.Build(Path.Combine(AppContext.BaseDirectory, "content"), DesktopProcess.TempDir("packed"), key);
        // An error page where the announced version should be: the launcher stops on its version message.
        File.WriteAllText(Path.Combine(built.ServerRoot, "version.txt"), "<html><body>502 Bad Gateway</body></html>\n");

        var result = DesktopProcess.Run(Limit, "--headless", "--frames", "5000", "--package", built.PackagePath,
            "--server-root", built.ServerRoot, "--data-dir", DesktopProcess.TempDir("data"));

        Assert.Equal(Desktop.Program.ExitLauncherStopped, result.ExitCode);
        Assert.Contains("the launcher stopped: ", result.Error);
        Assert.Contains("::version.txt", result.Error);
    }
}
