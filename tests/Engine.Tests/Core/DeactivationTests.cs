/*
 * Switches a parent object off and on again and reads from Recorder.Journal which hooks ran on it
 * and its child. World and the journal are static, so the constructor clears both first.
 */
using Engine.Core;
using Engine.Runtime;

namespace Engine.Tests.Core;

public sealed class DeactivationTests
{
    private readonly FrameDriver _driver = new(new HeadlessBackend());

    public DeactivationTests()
    {
        World.Reset();
        Recorder.Journal.Clear();
    }

    [Fact]
    public void Deactivating_an_object_disables_its_own_components_and_stops_their_frames_until_it_is_active_again()
    {
        var o = new SceneObject("o");
        var child = new SceneObject("child");
        child.Transform.SetParent(o.Transform);
        o.AddComponent<Recorder>().Tag = "own";
        child.AddComponent<Recorder>().Tag = "kid";
        _driver.Step();
        Recorder.Journal.Clear();

        o.SetActive(false);
        _driver.Step();
        // The step adds no frame or late entries, and the child is disabled through its parent.
        Assert.Equal(["own.disable", "kid.disable"], Recorder.Journal);

        Recorder.Journal.Clear();
        o.SetActive(true);
        Assert.Equal(["own.enable", "kid.enable"], Recorder.Journal);
    }
}
