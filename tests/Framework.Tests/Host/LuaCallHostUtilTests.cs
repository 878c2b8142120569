/*
 * Runs script text in a ScriptVm that has the marked members of the Framework assembly exposed, so
 * that LuaCallHostUtil is called as scripts call it. A test usually puts its objects into script
 * globals through Reflective, runs a chunk that stores its results in other globals, and reads
 * those back for the assertions. Asset loads finish over later frames, so those tests step or pump
 * the inherited fixture before they look at the answers. KillProcess and
 * ResourceManager.updateInfo are static, so what a test changes there has to be put back.
 */
using Engine.Assets;
using Engine.Core;
using Framework.Diag;
using Framework.Host;
using Framework.Platform.Lua;
using Framework.Resources;
using Framework.Tests.Resources;

namespace Framework.Tests.Host;

/// <summary>The scripts' host functions, called from a real Lua state over the real resource manager.</summary>
public sealed class LuaCallHostUtilTests : ResourceFixture
{
    private readonly ScriptVm _vm = new();

    public LuaCallHostUtilTests()
    {
        _vm.ExposeMarked(typeof(MainLua).Assembly);
        _vm.Run("answers = {}");
    }

    public override void Dispose()
    {
        _vm.Dispose();
        // ExitApp's test swaps this static delegate for a counter and then for one that throws.
        // Without the reset, a later ExitApp in the same process would still run the replacement.
        LuaCallHostUtil.KillProcess = static () => System.Diagnostics.Process.GetCurrentProcess().Kill();
        base.Dispose();
    }

    /// <summary>
    /// Convert accepts whichever numeric type the script state hands back for a Lua number, where a
    /// direct cast would demand one exact type.
    /// </summary>
    private long Count(string global) => Convert.ToInt64(_vm.Reflective[global]);

    [Fact]
    public void LoadMultAssets_with_an_empty_list_answers_once_with_two_empty_values_and_loads_nothing()
    {
        // The second call has neither list nor callback and must simply pass, so the count of 1
        // belongs to the first call. The expected "nil|" shows a nil asset and an empty path; a
        // nil path would raise an error in the concatenation instead.
        _vm.Run("""
            calls = 0
            LuaCallHostUtil.LoadMultAssets({}, function(obj, path) calls = calls + 1; got = tostring(obj) .. '|' .. path end, 0, true)
            LuaCallHostUtil.LoadMultAssets(nil, nil, 0, false)
            """);
        Frames(3);

        Assert.Equal(1, Count("calls"));
        Assert.Equal("nil|", _vm.Reflective["got"]);
        Assert.Empty(Manager.ResourceInfos);
    }

    [Fact]
    public void LoadAsset_answers_the_script_once_with_the_asset_and_reuses_the_callback()
    {
        DataBundle("ui/main.ab", TextBundle(("Main", "hello")));
        DataBundle("ui/hud.ab", TextBundle(("Hud", "hud")));
        // One function serves both loads and appends to answers, so each load must call it with
        // its own path and asset. CurrDownNum is read in the same chunk, before a frame can
        // complete anything, which is why 2 loads are expected in flight.
        _vm.Run("""
            function done(obj, path) answers[#answers + 1] = path .. '=' .. obj.Text end
            assert(LuaCallHostUtil.ContainAsset('UI/Main') and not LuaCallHostUtil.ContainAsset('UI/None'))
            LuaCallHostUtil.LoadAsset('UI/Main', done, 0)
            LuaCallHostUtil.LoadAsset('UI/Hud', done, 0)
            inFlight = LuaCallHostUtil.CurrDownNum()
            """);
        // The joined text has a comma only once two answers are in: "UI/Main=hello" alone keeps
        // the pump going, and "UI/Main=hello,UI/Hud=hud" ends it.
        Pump(() =>
        {
            _vm.Run("joined = table.concat(answers, ',')");
            return _vm.Reflective["joined"] is string { Length: > 0 } text && text.Contains(',');
        });

        Assert.Equal("UI/Main=hello,UI/Hud=hud", _vm.Reflective["joined"]);
        Assert.Equal(2, Count("inFlight"));
    }

    [Fact]
    public void The_typed_gets_give_nil_and_report_a_path_that_is_not_loaded()
    {
        _vm.Run("""
            assert(LuaCallHostUtil.GetGO('Prefab/None') == nil)
            assert(LuaCallHostUtil.GetTexture('Tex/None') == nil)
            assert(LuaCallHostUtil.GetTexture2D('Tex/Other') == nil)
            assert(LuaCallHostUtil.GetMaterial('Mat/None') == nil)
            """);

        // Four lookups, each with a path of its own, leave one AssetNotExist record apiece.
        Assert.Equal(4, ReportsOf(RecordType.AssetNotExist).Count());
    }

    [Fact]
    public void GetHotUpdateInfo_is_a_copy_of_the_four_counters()
    {
        // The counters are static and shared with other tests, so they are reset before use and
        // again at the end.
        ResourceManager.updateInfo.Reset();
        ResourceManager.updateInfo.AllCount = 4;
        ResourceManager.updateInfo.CurrCount = 1;
        ResourceManager.updateInfo.AllSize = 400;
        ResourceManager.updateInfo.CurrSize = 100;
        // The script raises CurrCount to 4 on the object it received. The host's counter must
        // still read 1 afterwards, which proves that the script does not hold the live object.
        _vm.Run("""
            local info = LuaCallHostUtil.GetHotUpdateInfo()
            seen = string.format('%d %d %d %d', info.AllCount, info.CurrCount, info.AllSize, info.CurrSize)
            info.CurrCount = 4
            """);

        Assert.Equal("4 1 400 100", _vm.Reflective["seen"]);
        Assert.Equal(1, ResourceManager.updateInfo.CurrCount);
        ResourceManager.updateInfo.Reset();
    }

    [Fact]
    public void WriteOutText_and_ResetInitPack_write_into_the_data_directory()
    {
        Directory.CreateDirectory(UpdateWork.Util.OutDir);
        _vm.Run("LuaCallHostUtil.WriteOutText('notes.txt', 'from the script')");
        Assert.Equal("from the script", File.ReadAllText(UpdateWork.Util.OutDir + "notes.txt"));
        // Resetting the initial pack means writing the text "0" into its marker file, so the file
        // exists afterwards instead of being deleted.
        _vm.Run("LuaCallHostUtil.ResetInitPack()");
        Assert.Equal("0", File.ReadAllText(UpdateWork.Util.OutDir + UpdateWork.FirstResource.InitPackName));
    }

    [Fact]
    public void SetLayer_changes_every_descendant_not_only_the_children()
    {
        // Three levels are needed here: a walk over the direct children alone would set root and
        // child but leave grandchild on its old layer.
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        _vm.Reflective["root"] = root;

        _vm.Run("LuaCallHostUtil.SetLayer(root, 8)");

        Assert.All([root, child, grandchild], o => Assert.Equal(8, o.Layer));
    }

    [Fact]
    public void GetCurrToggle_of_a_group_with_no_active_toggle_is_nil_and_else_the_first_that_is_on()
    {
        var group = new SceneObject("group").AddComponent<Engine.UI.Widgets.UIToggleGroup>();
        // A group that allows switching off may have no toggle on, which the first lookup depends
        // on.
        group.AllowSwitchOff = true;
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = new SceneObject("t" + i).AddComponent<Engine.UI.Widgets.UIToggle>();
            t.Group = group;
            t.IsOn = false;
            return t;
        }).ToArray();
        _vm.Reflective["group"] = group;
        _vm.Run("none = LuaCallHostUtil.GetCurrToggle(group)");
        // Turning on the middle toggle separates "first that is on" from "first in the group": the
        // answer must be index 1, not index 0.
        toggles[1].IsOn = true;
        _vm.Run("first = LuaCallHostUtil.GetCurrToggle(group)");

        Assert.Null(_vm.Reflective["none"]);
        Assert.Same(toggles[1], _vm.Reflective["first"]);
    }

    [Fact]
    public void AddMissingComponent_adds_once_and_gives_nil_for_no_object()
    {
        var go = new SceneObject("panel");
        _vm.Reflective["go"] = go;
        _vm.Reflective["rectType"] = typeof(Engine.UI.UIRect);
        // The second call must find the component the first one added. Comparing the two results,
        // the GetUIRect lookup and the count on the object together rule out a duplicate.
        _vm.Run("""
            first = LuaCallHostUtil.AddMissingComponent(go, rectType)
            second = LuaCallHostUtil.AddMissingComponent(go, rectType)
            assert(LuaCallHostUtil.AddMissingComponent(nil, rectType) == nil)
            assert(LuaCallHostUtil.GetUIRect(go) == first)
            """);

        Assert.Same(_vm.Reflective["first"], _vm.Reflective["second"]);
        Assert.Single(go.Components.OfType<Engine.UI.UIRect>());
    }

    [Fact]
    public void ExitApp_kills_the_process_and_asks_the_engine_to_quit_when_it_cannot()
    {
        // Replacing KillProcess keeps the test process alive. The counter stands at 1 after the
        // first ExitApp; in the second the delegate throws, and ExitApp must absorb that and
        // request a quit from the engine.
        var killed = 0;
        LuaCallHostUtil.KillProcess = () => killed++;
        _vm.Run("LuaCallHostUtil.ExitApp()");
        LuaCallHostUtil.KillProcess = static () => throw new InvalidOperationException("no process");
        _vm.Run("LuaCallHostUtil.ExitApp()");

        Assert.Equal(1, killed);
        Assert.True(Engine.Runtime.Application.IsQuitRequested);
    }

    [Fact]
    public void Raycast_along_a_ray_hits_the_nearest_box_and_returns_the_hit_record()
    {
        // Both boxes lie on the ray along +z, so the hit at z 5 must win over the one at z 9. The
        // opposite ray along -z meets nothing and gives false. The script receives the success
        // flag and the hit record as two return values.
        Box("near", z: 5);
        Box("far", z: 9);
        _vm.Run("""
            local V = luanet.import_type('System.Numerics.Vector3')
            local Ray = luanet.import_type('Engine.Physics.Ray')
            hitSomething, hit = LuaCallHostUtil.Raycast(Ray(V(0, 0, 0), V(0, 0, 1)))
            name = hit.Collider.SceneObject.Name
            missed = LuaCallHostUtil.Raycast(Ray(V(0, 0, 0), V(0, 0, -1)))
            """);

        Assert.Equal(true, _vm.Reflective["hitSomething"]);
        Assert.Equal("near", _vm.Reflective["name"]);
        Assert.Equal(false, _vm.Reflective["missed"]);
    }

    /// <summary>
    /// The ray starts at y 10 and points down, and the unit box around y 0 has its top at 0.5, so
    /// the hit is 9.5 away. A length of 20 reaches it and 3 does not. The mask 1 &lt;&lt; 8 selects
    /// layer 8 only, which leaves out a box on the default layer. A miss gives y 0.
    /// </summary>
    [Theory]
    [InlineData(20f, -1, true, 0.5f)]
    [InlineData(3f, -1, false, 0f)]
    [InlineData(20f, 1 << 8, false, 0f)]
    public void The_height_raycast_keeps_to_its_length_and_layers_and_gives_the_y_of_the_hit(float maxDistance, int layerMask, bool hits, float y)
    {
        Box("ground", z: 0, y: 0);
        // The length is written into Lua source, so it needs the invariant culture: a decimal
        // comma would be read as an argument separator.
        _vm.Run($"""
            local V = luanet.import_type('System.Numerics.Vector3')
            hitSomething, hitY = LuaCallHostUtil.Raycast(V(0, 10, 0), V(0, -1, 0), {maxDistance.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {layerMask})
            """);

        Assert.Equal(hits, _vm.Reflective["hitSomething"]);
        Assert.Equal(y, Convert.ToSingle(_vm.Reflective["hitY"]), 3);
    }

    /// <summary>A unit box collider at (0, y, z) on the default layer.</summary>
    private static void Box(string name, float z, float y = 0)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new System.Numerics.Vector3(0, y, z);
        o.AddComponent<Engine.Physics.BoxCollider>();
    }

    [Fact]
    public void RealTime_follows_the_real_clock_when_game_time_is_stopped()
    {
        // With a time scale of 0 the game's DeltaTime is 0, while RealTime must still report a
        // positive delta and agree with the engine's real-time clock to three decimals.
        Engine.Core.Time.TimeScale = 0;
        Frames(3);
        _vm.Run("luanet.load_assembly('Framework'); local RealTime = luanet.import_type('Framework.Host.RealTime'); t, d = RealTime.time, RealTime.deltaTime");

        Assert.Equal(Engine.Core.Time.RealtimeSinceStartup, Convert.ToSingle(_vm.Reflective["t"]), 3);
        Assert.True(Convert.ToSingle(_vm.Reflective["d"]) > 0);
        Assert.Equal(0, Engine.Core.Time.DeltaTime);
    }
}
