/*
 * Runs the desktop program headless as a child process with small Lua scripts written to a
 * temporary folder, and judges it by exit code and printed text. One test follows the script
 * callbacks from first init to destruction, the other makes the start script fail. A run over the
 * limit is killed and ends in a TimeoutException.
 */
namespace EndToEnd;

public sealed class BootTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// A name may hold a folder, as in sub/Counter, so the parent folder is created before the file
    /// is written.
    /// </summary>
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
        // The launcher checks the local update server and boot loads the start-up resources first, each file
        // on a frame of its own; from then on the scripts see every frame up to 300, each with its late step.
        // DestroyGame comes at quit and at destruction.
        var destroyLines = result.Output.Split('\n').Where(l => l.StartsWith("destroy ")).Select(l => l.Trim().Split(' ')).ToList();
        Assert.Equal(2, destroyLines.Count);
        // The parts are the word destroy, the updates, the late updates and the last time. A line
        // such as "destroy 280 280 5.000" passes: both counts agree, and 300 frames of a sixtieth
        // of a second make 5.000.
        Assert.All(destroyLines, d => Assert.Equal((d[1], "5.000"), (d[2], d[3])));
        Assert.InRange(int.Parse(destroyLines[0][1]), 200, 295);
        // Equal lines show that no update ran between the two DestroyGame calls.
        Assert.Equal(destroyLines[0], destroyLines[1]);
    }

    [Fact]
    public void A_start_script_error_prints_its_traceback_and_fails_the_run()
    {
        var dir = Scripts(("LuaStart", "local function broken() error('boom') end\nbroken()"));

        var result = DesktopProcess.Run(Limit, "--headless", "--frames", "200", "--scripts", dir, "--data-dir", DesktopProcess.TempDir("data"));

        // The script fails while it is being loaded; the run must report that with code 3 and put
        // message and traceback on standard error.
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("boom", result.Error);
        Assert.Contains("stack traceback", result.Error);
    }
}
