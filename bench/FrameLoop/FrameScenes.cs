using System.Text;
using Desktop;
using Desktop.Scenes;
using Engine.Assets;
using Engine.Core;
using Engine.Platform;
using Engine.Runtime;
using Framework.Host;

/// <summary>
/// The three worlds whose whole frame steps are measured, each built on a
/// headless driver and run until it is steady: the script host alone (empty
/// frame functions), the widget gallery, and the sample game as a player starts
/// it (launcher, update from the local services, boot, the game's own scripts).
/// </summary>
internal static class FrameScenes
{
    public static FrameDriver ScriptHostOnly()
    {
        World.Reset();
        var driver = new FrameDriver(new HeadlessBackend(1f / 60f));
        MainLua.LuaDic.Clear();
        MainLua.LuaDic["LuaStart"] = new TextAsset("LuaStart",
            Encoding.UTF8.GetBytes("function Update(t, r, d) end function LateUpdate() end"));
        new SceneObject("MainController").AddComponent<MainLua>();
        Warm(driver, 300);
        return driver;
    }

    public static FrameDriver Gallery()
    {
        World.Reset();
        var driver = new FrameDriver(new HeadlessBackend(1f / 60f));
        new GalleryScene().Build();
        Warm(driver, 300);
        return driver;
    }

    /// <summary>The sample game; dispose of the returned services when done.</summary>
    public static (FrameDriver Driver, LocalServices Services) SampleGame()
    {
        var data = Path.Combine(Path.GetTempPath(), "frame-bench-" + Environment.ProcessId);
        if (Directory.Exists(data)) Directory.Delete(data, true);
        AppInfo.DataFolder = data;
        AppInfo.PackagePath = Path.Combine(AppContext.BaseDirectory, "packed", "package.zip");
        var services = LocalServices.Start(Path.Combine(AppContext.BaseDirectory, "packed", "server"), 0, gamePort: null);
        World.Reset();
        var driver = new FrameDriver(new HeadlessBackend(1f / 60f)) { BackgroundWait = TimeSpan.FromSeconds(10) };
        LaunchScene.Build();
        for (var i = 0; i < 3000 && !MainLua.Exists; i++) driver.Step();
        if (!MainLua.Exists) throw new InvalidOperationException("The sample game did not reach its scripts.");
        Warm(driver, 600);
        // From here on frames only wait for nothing: the measured step is the player's frame.
        driver.BackgroundWait = TimeSpan.Zero;
        Warm(driver, 60);
        return (driver, services);
    }

    private static void Warm(FrameDriver driver, int frames)
    {
        for (var i = 0; i < frames; i++) driver.Step();
    }
}
