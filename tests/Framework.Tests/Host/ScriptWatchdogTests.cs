/*
 * Checks that the script watchdog breaks endless loops in the start script and in frame calls, and
 * stays off with release settings. The constructor turns on the log switch and installs settings
 * with a short limit before a host is created. Exceptions written to the engine console are
 * collected, since a failing frame call shows up there and not as a throw from Frames.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Framework.Host;
using Framework.Platform;
using Framework.Platform.Lua;
using UpdateWork;

namespace Framework.Tests.Host;

/// <summary>Scripts that never return are interrupted, with their traceback, when the watchdog is on.</summary>
public sealed class ScriptWatchdogTests : HostFixture, IDisposable
{
    private readonly bool _showLog = GameDefine.isShowLog;
    private readonly List<string> _exceptions = new();

    public ScriptWatchdogTests()
    {
        GameDefine.isShowLog = true;
        // The limit is in milliseconds: 200 here appears as "0.2 s" in the interruption text.
        BuildSettings.Current = SettingsFile.Parse($"{{ \"{ScriptWatchdog.DevelopmentLimitKey}\": 200 }}", "watchdog settings");
        EngineConsole.LineWritten += OnLine;
    }

    public void Dispose()
    {
        // The console event is static, so a handler left attached would keep this instance alive
        // and collecting during other tests.
        EngineConsole.LineWritten -= OnLine;
        GameDefine.isShowLog = _showLog;
        BuildSettings.Current = SettingsFile.Load(BuildSettings.Path);
    }

    private void OnLine(ConsoleChannel channel, string text, string stack)
    {
        if (channel == ConsoleChannel.Exception) _exceptions.Add(text);
    }

    [Fact]
    public void A_start_script_that_never_returns_is_interrupted_with_its_traceback()
    {
        var error = Assert.Throws<ScriptException>(() => CreateHost("while true do end"));

        Assert.Contains(ScriptWatchdog.InterruptedText + " 0.2 s", error.Message);
        Assert.Contains("stack traceback", error.Message);
        Assert.Contains("LuaStart", error.Message);
        Assert.Same(error, MainLua.StartFailure);
    }

    [Fact]
    public void A_frame_call_that_catches_the_interruption_is_interrupted_again_and_the_next_frame_runs()
    {
        // In frame 1 the pcall swallows the first interruption, and the second loop, outside it,
        // must be interrupted too. Only that second one reaches the console, hence the single
        // exception. Frame 1 never gets to its note, so "frame 2" is the only trace.
        CreateHost("""
            frames = 0
            function Update()
              frames = frames + 1
              if frames == 1 then
                pcall(function() while true do end end)
                while true do end
              end
              probe.Note('frame ' .. frames)
            end
            """);

        Frames(2);

        Assert.Single(_exceptions, e => e.Contains(ScriptWatchdog.InterruptedText, StringComparison.Ordinal));
        Assert.Equal(["frame 2"], ScriptProbe.Calls);
    }

    [Fact]
    public void Without_the_development_switches_the_release_default_leaves_the_watchdog_off()
    {
        // Undoes the constructor's set-up before the host is created. A limit of zero means the
        // watchdog is off.
        BuildSettings.Current = SettingsFile.Load(BuildSettings.Path);
        GameDefine.isShowLog = false;

        var host = CreateHost("function FirstInit() end");

        Assert.Equal(TimeSpan.Zero, host.LuaEnv!.Watchdog.Limit);
    }
}
