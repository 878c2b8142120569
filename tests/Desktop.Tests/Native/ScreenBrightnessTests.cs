/*
 * Drives ScreenUtil's window and system brightness calls against a simulated Android device made
 * afresh for each test. Window changes travel through the simulated UI thread, so the tests wait
 * for it before they look. System changes depend on the SDK level and the write permission, and
 * the tests cover a granted, a refused and a later granted permission. The last test makes the
 * same calls from Lua.
 */
using Desktop.Native;
using Engine.Platform;
using Framework.Host;
using Framework.Platform;
using Framework.Platform.Lua;

namespace Desktop.Tests.Native;

/// <summary>Screen brightness against the desktop's simulated Android side: its settings, window, UI thread and permission screen.</summary>
public sealed class ScreenBrightnessTests : IDisposable
{
    private readonly SimulatedAndroid _android = new();

    public ScreenBrightnessTests() => JavaBridge.Current = _android;

    public void Dispose()
    {
        JavaBridge.Current = null;
        _android.Dispose();
    }

    private float WindowBrightness()
    {
        // Waits for changes handed to the UI thread. Some tests call this method only for that
        // wait and ignore its result.
        _android.UiThread.WaitIdle();
        return _android.Activity.Window.ScreenBrightness;
    }

    /// <summary>
    /// Values are divided by 255. Anything below zero becomes -1, which means follow the system,
    /// while 0 is a real brightness and stays 0.
    /// </summary>
    [Theory]
    [InlineData(-5, -1f)]
    [InlineData(255, 1f)]
    [InlineData(128, 128f / 255f)]
    [InlineData(0, 0f)]
    public void The_window_brightness_is_set_on_the_UI_thread(int brightness, float expected)
    {
        ScreenUtil.TrySetActivityBrightness(brightness);

        // The window refuses changes from any other thread, so a value here came through the hand-over.
        Assert.Equal(expected, WindowBrightness());
        // Setting the window's brightness leaves the system setting at its starting value.
        Assert.Equal(255, _android.Settings.Brightness);
    }

    [Fact]
    public void The_window_shows_its_own_brightness_and_follows_the_system_setting_again_below_zero()
    {
        ScreenUtil.TrySetActivityBrightness(51);
        WindowBrightness();
        // 51 / 255 is 0.2, and the display never goes fully dark: with a darkest level of 0.1 this
        // gives 0.1 + 0.9 × 0.2 = 0.28. The 3 is the number of decimals compared.
        Assert.Equal(SimulatedAndroid.DarkestDisplay + (1 - SimulatedAndroid.DarkestDisplay) * 0.2f, DisplayBrightness.Level, 3);

        ScreenUtil.TrySetActivityBrightness(-1);
        WindowBrightness();
        // The system setting is still 255, so following it gives full brightness.
        Assert.Equal(1f, DisplayBrightness.Level, 3);
    }

    [Fact]
    public void With_the_permission_the_system_setting_is_stored_and_the_window_follows_it()
    {
        _android.Settings.CanWrite = true;
        // Gives the window its own brightness first, so that the -1 below proves the system call
        // cleared it.
        ScreenUtil.TrySetActivityBrightness(200);
        WindowBrightness();

        ScreenUtil.TrySetSystemBrightness(77);

        Assert.Equal(77, ScreenUtil.TryGetBrightness());
        Assert.Equal(-1f, WindowBrightness());
        Assert.Empty(_android.Activity.Started);
    }

    [Fact]
    public void Without_the_permission_on_level_23_the_permission_screen_opens_and_nothing_changes()
    {
        _android.SdkInt = 23;
        // The screen opens but grants nothing, so the stored brightness must stay as it was.
        _android.Activity.PermissionScreenGrants = false;

        ScreenUtil.TrySetSystemBrightness(10);

        var intent = Assert.Single(_android.Activity.Started);
        Assert.Equal("android.settings.action.MANAGE_WRITE_SETTINGS", intent.Action);
        Assert.Equal("package:" + SimulatedActivity.PackageName, intent.Data!.Text);
        Assert.Equal(255, ScreenUtil.TryGetBrightness());
        Assert.Equal(-1f, WindowBrightness());
    }

    [Fact]
    public void Once_the_permission_screen_has_granted_it_the_next_call_stores_the_brightness()
    {
        // This call finds no permission: it opens the screen, which grants it, but stores nothing
        // itself.
        ScreenUtil.TrySetSystemBrightness(10);
        Assert.Equal(255, ScreenUtil.TryGetBrightness());

        ScreenUtil.TrySetSystemBrightness(10);

        Assert.Equal(10, ScreenUtil.TryGetBrightness());
        // Still one started screen, so the second call did not ask again.
        Assert.Single(_android.Activity.Started);
    }

    [Fact]
    public void Without_the_permission_on_level_22_nothing_happens()
    {
        // Below level 23 there is no permission screen to open, so the call ends without a trace.
        _android.SdkInt = 22;

        ScreenUtil.TrySetSystemBrightness(10);

        Assert.Empty(_android.Activity.Started);
        Assert.Equal(255, ScreenUtil.TryGetBrightness());
    }

    [Fact]
    public void Scripts_reach_brightness_through_the_generic_binding_and_see_Java_errors()
    {
        using var vm = new ScriptVm();
        vm.Run("luanet.load_assembly('Framework') ScreenUtil = luanet.import_type('Framework.Host.ScreenUtil')");

        vm.Run("ScreenUtil.TrySetActivityBrightness(102) level = ScreenUtil.TryGetBrightness()");
        Assert.Equal(102f / 255f, WindowBrightness());

        // Reads 255 and not 102, because TryGetBrightness reports the system setting. The
        // conversion spares the test from depending on the number type Lua hands back.
        Assert.Equal(255.0, Convert.ToDouble(vm.Reflective["level"]));

        // Without a bridge the Java call throws, and pcall turns that into false in the script.
        JavaBridge.Current = null;
        vm.Run("ok = pcall(ScreenUtil.TryGetBrightness)");
        Assert.Equal(false, vm.Reflective["ok"]);
    }
}
