using Desktop.Scenes;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Diag;
using Framework.Host;
using Framework.Platform;
using Framework.Resources;
using Framework.Tests.Support;
using Services.Collect;
using Services.Update;

namespace Desktop.Tests;

/// <summary>
/// The sample game started as a player starts it (launcher, update from a loopback update
/// server, boot, the game's own scripts) allocates no managed memory in a steady frame
/// on its start screen, with the pointer resting anywhere and over a button.
/// </summary>
public sealed class SampleGameFrameAllocationTests : IAsyncLifetime
{
    private const int MaxFramesToStart = 3000;
    private const int MeasuredFrames = 300;

    // The sample game's button colour under the pointer.
    private static readonly Color HoverColour = new(226, 184, 86);

    // The game sets process-wide settings (the click sound among them, a callback into its scripts): they go back after the test.
    private readonly LaunchSettingsScope _settings = new();
    private UpdateServer? _update;
    private CollectService? _collect;

    public Task InitializeAsync()
    {
        var packed = Path.Combine(AppContext.BaseDirectory, "packed");
        AppInfo.PackagePath = Path.Combine(packed, "package.zip");
        _update = UpdateServer.Start(Path.Combine(packed, "server"));
        UpdateWork.UpdateWork.UpdateUrlOverride = _update.UrlTemplate;
        // Reports of this run go to its own collection service, never to whatever holds the configured port.
        _collect = new CollectService(_settings.Folder.File("reports.db"), 0, CollectOptions.FromSettings(BuildSettings.Current));
        _collect.Start();
        ReportSettings.MovePort(BuildSettings.Current.GetInt(CollectCommand.ServicePortKey, 0), _collect.Port);
        World.Reset();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        World.Reset();
        UpdateWork.UpdateWork.UpdateUrlOverride = null;
        ReportSettings.ClearPortMove();
        _collect?.Dispose();
        if (_update != null) await _update.DisposeAsync();
        _settings.Dispose();
    }

    [Fact]
    public void A_steady_frame_of_the_start_screen_allocates_nothing()
    {
        var backend = new HeadlessBackend(1f / 60f, 1280, 720);
        // Each frame waits for the downloads begun before it, so the run is the same every time.
        var driver = new FrameDriver(backend) { BackgroundWait = TimeSpan.FromSeconds(10) };
        LaunchScene.Build();
        StepUntil(driver, () => MainLua.Exists && SceneObject.Find("StartButton") != null && !ResourceManager.Instance!.isStartHotUpdate);
        driver.BackgroundWait = TimeSpan.Zero;
        Steps(driver, 200);

        var still = AllocatedOver(driver);
        var start = SceneObject.Find("StartButton")!;
        backend.Pointer.MoveTo(start.Transform.LocalPosition.X + 20, start.Transform.LocalPosition.Y + 20);
        Steps(driver, 5);
        var hovering = AllocatedOver(driver);

        Assert.Equal(0, still);
        Assert.Equal(0, hovering);
        Assert.Equal(HoverColour, start.GetComponent<Picture>()!.Color);
        // The measured frames come after the in-game update, which had files to fetch, fetched them all.
        Assert.True(ResourceManager.updateInfo.AllCount > 0);
        Assert.Equal(ResourceManager.updateInfo.AllCount, ResourceManager.updateInfo.CurrCount);
        driver.Quit();
    }

    private static long AllocatedOver(FrameDriver driver)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(driver, MeasuredFrames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void StepUntil(FrameDriver driver, Func<bool> done)
    {
        for (var i = 0; i < MaxFramesToStart && !done(); i++) driver.Step();
        Assert.True(done(), $"the sample game did not reach a finished start screen in {MaxFramesToStart} frames");
    }

    private static void Steps(FrameDriver driver, int frames)
    {
        for (var i = 0; i < frames; i++) driver.Step();
    }
}
