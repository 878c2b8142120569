/*
 * Covers the contract between MainLua and the global functions a start script may define.
 * CreateHost runs the script, after which frames, native events, pause and quit call the globals
 * that were bound. The scripts report through ScriptProbe, whose ordered list of calls is what the
 * tests compare. Further tests cover optional globals, a start script that fails, modules from the
 * archive and the clean-up when the host is destroyed.
 */
using System.Globalization;
using Engine.Core;
using Framework.Host;
using Framework.Platform.Lua;
using Framework.Resources;
using UpdateWork;

namespace Framework.Tests.Host;

public sealed class MainLuaTests : HostFixture
{
    /// <summary>
    /// Each function notes its name, most with their arguments, so a test can check order and
    /// values from one list.
    /// </summary>
    private const string FullContract = """
        function FirstInit() probe.Note('FirstInit') end
        function Update(t, r, d) probe.Note(string.format('Update %.2f %.2f %.2f', t, r, d)) end
        function LateUpdate() probe.Note('LateUpdate') end
        function ListenerToc(bytes, kind) probe.Note('ListenerToc ' .. #bytes .. ' ' .. bytes:byte(1) .. ' ' .. kind) end
        function AndroidCallBack(p) probe.Note('Android ' .. p) end
        function IosCallBack(p) probe.Note('Ios ' .. p) end
        function ApplicationPause(p) probe.Note('Pause ' .. tostring(p)) end
        function LuaAlert(k) probe.Note('Alert ' .. k) end
        function ondestroy() probe.Note('ondestroy') end
        function DestroyGame() probe.Note('DestroyGame') end
        """;

    [Fact]
    public void Every_frame_reaches_Update_with_game_time_real_time_and_delta_then_LateUpdate()
    {
        var host = CreateHost(FullContract);
        host.FirstInit();
        Frames(3);

        // The driver advances 0.02 per step, so the third frame reports 0.06 for both clocks and
        // still 0.02 as its delta. LateUpdate must follow Update within the same frame.
        Assert.Equal(
            ["FirstInit",
             "Update 0.02 0.02 0.02", "LateUpdate",
             "Update 0.04 0.04 0.02", "LateUpdate",
             "Update 0.06 0.06 0.02", "LateUpdate"],
            ScriptProbe.Calls);
    }

    [Fact]
    public void Events_pass_their_arguments_to_the_bound_globals()
    {
        var host = CreateHost(FullContract);
        // The script sees the bytes as a Lua string: its length is 3, its first byte 7, and the
        // last 3 is the kind.
        host.ListenerToc([7, 8, 9], 3);
        host.AndroidCallBack("a");
        host.IosCallBack("i");
        host.LuaAlertFunc(1);
        World.SendPause(true);

        Assert.Equal(["ListenerToc 3 7 3", "Android a", "Ios i", "Alert 1", "Pause true"], ScriptProbe.Calls);
    }

    [Fact]
    public void Scripts_that_define_only_FirstInit_ignore_every_event_and_maintenance_still_runs_every_100_frames()
    {
        var host = CreateHost("function FirstInit() probe.Note('FirstInit') end");
        host.FirstInit();
        host.ListenerToc([1], 3);
        host.AndroidCallBack("x");
        host.LuaAlertFunc(1);
        World.SendPause(true);
        host.SendClientCmd("fly", "1", "2", "", 0);

        // These calls probe the boundary: nothing has run after 99 frames, the 100th brings the
        // first maintenance, and the 200th the second.
        Frames(99);
        Assert.Equal(0, host.LuaEnv!.MaintenanceCount);
        Frames(1);
        Assert.Equal(1, host.LuaEnv.MaintenanceCount);
        Frames(100);
        Assert.Equal(2, host.LuaEnv.MaintenanceCount);
        Assert.Equal(["FirstInit"], ScriptProbe.Calls);
    }

    [Fact]
    public void Globals_are_bound_once_so_a_later_replacement_is_not_seen()
    {
        // Update overwrites its own global during the first frame. The second frame still notes
        // "first", because the host keeps the function it bound at start and does not look the
        // name up again.
        var host = CreateHost("""
            function Update() probe.Note('first') ; Update = function() probe.Note('second') end end
            """);
        Frames(2);
        Assert.Equal(["first", "first"], ScriptProbe.Calls);
    }

    [Fact]
    public void Quit_and_destruction_call_DestroyGame_twice_in_the_documented_order()
    {
        var host = CreateHost(FullContract);
        Frames(1);
        // Drops the notes of the frame above so that only the quit sequence is compared.
        ScriptProbe.Calls.Clear();

        Driver.Quit();

        // The first DestroyGame belongs to the quit, and ondestroy with the second DestroyGame to
        // the destruction that follows. A script's DestroyGame must therefore tolerate being
        // called twice.
        Assert.Equal(["DestroyGame", "ondestroy", "DestroyGame"], ScriptProbe.Calls);
        Assert.Null(host.LuaEnv);
        Assert.False(MainLua.Exists);
    }

    [Fact]
    public void The_click_sound_the_scripts_set_goes_with_the_script_host()
    {
        CreateHost("GameDefine.UIClickSound = function(sound, name) probe.Note('sound ' .. name) end");
        GameDefine.UIClickSound!("click", "ok");
        Assert.Equal(["sound ok"], ScriptProbe.Calls);

        Driver.Quit();

        // The static delegate leads into the Lua state, so it must not outlive the host that owned
        // that state.
        Assert.Null(GameDefine.UIClickSound);
    }

    [Fact]
    public void A_failing_start_script_passes_its_traceback_to_the_creator_and_leaves_the_slots_empty()
    {
        // Update is already defined when the second line fails, yet it is not noted in the frames
        // that follow: binding happens only after the start script has run through.
        var error = Assert.Throws<ScriptException>(() => CreateHost("function Update() probe.Note('bound') end\nlocal x = nil + 1"));
        Assert.Contains("LuaStart", error.Message);
        Assert.Contains("stack traceback", error.Message);
        Assert.Same(error, MainLua.StartFailure);

        Frames(2);
        Assert.Empty(ScriptProbe.Calls);
    }

    [Fact]
    public void Required_modules_come_from_the_archive_and_the_astar_module_is_built_in()
    {
        Archive(("game/Util", "return { answer = 42 }"));
        CreateHost("""
            local util = require 'game/Util'
            probe.Note('answer ' .. util.answer)
            local astar = require 'astar'
            probe.Note('astar ' .. type(astar) .. ' ' .. type(astar.path))
            """);
        Assert.Equal(["answer 42", "astar table function"], ScriptProbe.Calls);
        // LuaStart and game/Util have each been served and removed, while astar never needed an
        // entry.
        Assert.Empty(MainLua.LuaDic);
    }
}
