namespace EndToEnd;

public sealed class BootTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static string Scripts(params (string Name, string Source)[] files)
    {
        var dir = DesktopProcess.TempDir("scripts");
        foreach (var (name, source) in files)
        {
            var path = Path.Combine(dir, name + ".lua");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, source);
        }
        return dir;
    }

    [Fact]
    public void A_headless_run_of_any_contract_scripts_counts_every_frame_and_exits_cleanly()
    {
        var dir = Scripts(
            ("LuaStart", """
                local counter = require 'sub/Counter'
                function FirstInit() print('first-init') end
                function Update(t, r, d) counter.frames = counter.frames + 1; counter.last = t end
                function LateUpdate() counter.late = counter.late + 1 end
                function DestroyGame() print(string.format('destroy %d %d %.3f', counter.frames, counter.late, counter.last)) end
                """),
            ("sub/Counter", "return { frames = 0, late = 0, last = 0 }"));

        var result = DesktopProcess.Run(Limit, "--headless", "--frames", "300", "--scripts", dir, "--data-dir", DesktopProcess.TempDir("data"));

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("first-init", result.Output);
        // Boot hands over during frame 4, once the settings, the manifest, and the common resources after their
        // dependency have each come in on a frame of their own; so the scripts see frames 5 to 300.
        // DestroyGame comes at quit and at destruction.
        var destroyLines = result.Output.Split('\n').Where(l => l.StartsWith("destroy ")).ToList();
        Assert.Equal(["destroy 296 296 5.000", "destroy 296 296 5.000"], destroyLines.Select(l => l.Trim()));
    }

    [Fact]
    public void A_start_script_error_prints_its_traceback_and_fails_the_run()
    {
        var dir = Scripts(("LuaStart", "local function broken() error('boom') end\nbroken()"));

        var result = DesktopProcess.Run(Limit, "--headless", "--frames", "10", "--scripts", dir, "--data-dir", DesktopProcess.TempDir("data"));

        Assert.Equal(3, result.ExitCode);
        Assert.Contains("boom", result.Error);
        Assert.Contains("stack traceback", result.Error);
    }
}
