/*
 * Checks the order of steps in FirstUtil.ReleaseAndExit(true): the SDK is released first, and only
 * after its answer does the application quit and the data directory disappear. A static callback
 * hook records the state at the moment of the answer, and a headless frame driver runs the posted
 * call.
 */
using Engine.Core;
using Engine.Runtime;
using Framework.Tests.Support;
using OrbSDK;
using UpdateWork;

namespace Framework.Tests.Launcher;

public sealed class ReleaseAndExitTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();
    private readonly List<string> _seen = new();

    public ReleaseAndExitTests()
    {
        World.Reset();
        // At the SDK's answer, record whether the application had already been asked to end.
        OrbInvoker.ObserveOnCallback = (_, code, msg, _) =>
            _seen.Add($"answer {code} {msg}, quit asked {Application.IsQuitRequested}, data {Directory.Exists(FirstUtil.OutDir)}");
    }

    public void Dispose()
    {
        // The hook is static, so leaving it set would keep adding to this test's list during later
        // tests.
        OrbInvoker.ObserveOnCallback = null;
        World.Reset();
        _scope.Dispose();
    }

    [Fact]
    public void The_application_ends_and_the_data_directory_goes_only_after_the_sdk_answers()
    {
        var installed = Path.Combine(FirstUtil.OutDir, "Android", "a.ab");
        FirstUtil.CreateFileDirectory(installed);
        File.WriteAllText(installed, "bundle");
        var driver = new FrameDriver(new HeadlessBackend());
        World.Post(() => FirstUtil.ReleaseAndExit(true));

        // Fifty frames is only a cap; the frame count asserted below shows that the run ends after
        // one.
        driver.Run(maxFrames: 50);

        Assert.Equal(["answer 1 release succ, quit asked False, data True"], _seen);
        Assert.True(driver.HasQuit);
        Assert.Equal(1, Time.FrameCount);
        Assert.False(Directory.Exists(FirstUtil.OutDir));
    }
}
