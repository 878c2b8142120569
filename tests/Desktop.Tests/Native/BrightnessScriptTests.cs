/*
 * Runs the brightness slider script inside MainLua on a headless backend, with a simulated Android
 * device behind JavaBridge. The constructor loads the scripts into MainLua.LuaDic, starts the host
 * and steps one frame, so each test begins with a slider on screen. A test then moves the pointer,
 * steps frames so that the script's Update runs, and reads back the label and the window
 * brightness. The world, the script dictionary and the bridge are process-wide, so Dispose resets
 * them.
 */
using System.Text;
using Desktop.Native;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Host;
using Framework.Platform;

namespace Desktop.Tests.Native;

/// <summary>The sample game's brightness slider (content/scripts/game/Brightness.lua) in a real script host on the simulated device.</summary>
public sealed class BrightnessScriptTests : IDisposable
{
    /// <summary>
    /// The slider is a global because FirstInit creates it and Update needs it again on later
    /// frames.
    /// </summary>
    private const string StartScript = """
        local Brightness = require 'game/Brightness'
        function FirstInit() slider = Brightness.CreateSlider(100, 100, 255) end
        function Update() Brightness.Update(slider) end
        """;

    private readonly HeadlessBackend _backend = new();
    private readonly FrameDriver _driver;
    private readonly SimulatedAndroid _android = new();
    private readonly MainLua _host;

    public BrightnessScriptTests()
    {
        World.Reset();
        JavaBridge.Current = _android;
        _driver = new FrameDriver(_backend);
        // These entries are what require looks up, so they must be in place before FirstInit runs
        // the start script.
        foreach (var name in new[] { "game/Host", "game/Brightness" })
            MainLua.LuaDic[name] = new TextAsset(name, File.ReadAllBytes(Program.ContentPath("scripts", name + ".lua")));
        MainLua.LuaDic["LuaStart"] = new TextAsset("LuaStart", Encoding.UTF8.GetBytes(StartScript));
        _host = new SceneObject("MainController").AddComponent<MainLua>();
        _host.FirstInit();
        _driver.Step();
    }

    public void Dispose()
    {
        World.Reset();
        MainLua.LuaDic.Clear();
        JavaBridge.Current = null;
        _android.Dispose();
    }

    private static string Label() => SceneObject.Find("BrightnessLabel")!.GetComponent<Label>()!.Text;

    private float WindowBrightness()
    {
        // The brightness is set on the simulated UI thread, so reading before that thread is idle
        // could return the old value.
        _android.UiThread.WaitIdle();
        return _android.Activity.Window.ScreenBrightness;
    }

    [Fact]
    public void The_slider_starts_at_the_device_brightness_and_sets_the_window_while_dragged()
    {
        Assert.Equal("Brightness 100%", Label());
        // -1 means the window has no brightness of its own and follows the system setting.
        Assert.Equal(-1f, WindowBrightness());

        // The slider starts at x 100 and is 255 wide, so x 151 is 51 steps along: 51 / 255 = 20%.
        _backend.Pointer.MoveTo(151, 106);
        _backend.Pointer.Press();
        _driver.Step();
        Assert.Equal(51f / 255f, WindowBrightness());
        Assert.Equal("Brightness 20%", Label());

        // This point is past the right end (355) and well below the slider, yet the drag holds on
        // and the value stops at 255, giving 1.
        _backend.Pointer.MoveTo(500, 300);
        _driver.Step();
        _backend.Pointer.Release();
        _driver.Step();
        Assert.Equal(1f, WindowBrightness());
    }

    [Fact]
    public void A_press_away_from_the_slider_changes_nothing()
    {
        // Same x as in the drag test, so only the height keeps this press off the slider.
        _backend.Pointer.MoveTo(151, 400);
        _backend.Pointer.Press();
        _driver.Step();
        _backend.Pointer.Release();
        _driver.Step();

        Assert.Equal(-1f, WindowBrightness());
        Assert.Equal("Brightness 100%", Label());
    }
}
