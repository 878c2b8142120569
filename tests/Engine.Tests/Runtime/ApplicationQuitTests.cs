/*
 * Checks that a quit request made inside a frame hook lets that frame finish, tells the
 * components, ends FrameDriver.Run and is then cleared.
 */
using Engine.Core;
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public sealed class ApplicationQuitTests
{
    public ApplicationQuitTests() => World.Reset();

    private sealed class QuitOnFrame : Component
    {
        public int Frames;
        public bool HeardQuit;

        protected internal override void OnFrame()
        {
            // Counts first, so the third frame is the one that asks.
            if (++Frames == 3) Application.Quit();
        }

        protected internal override void OnQuit() => HeardQuit = true;
    }

    [Fact]
    public void Frame_driver_stops_after_the_frame_that_asked_and_then_forgets_the_request()
    {
        var quitter = new SceneObject("quitter").AddComponent<QuitOnFrame>();
        var driver = new FrameDriver(new HeadlessBackend());

        // The limit of 100 only ends the loop should the request go unheard.
        driver.Run(maxFrames: 100);

        Assert.Equal(3, quitter.Frames);
        Assert.True(quitter.HeardQuit);
        Assert.True(driver.HasQuit);
        Assert.False(Application.IsQuitRequested);
    }
}
