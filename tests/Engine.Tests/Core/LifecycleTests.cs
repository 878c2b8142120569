/*
 * Checks the order in which component hooks run, from creation to destruction. A test builds
 * objects, lets the FrameDriver step and compares Recorder.Journal with the expected "tag.hook"
 * entries. Creation and enabling run inside AddComponent or SetActive, while start, frame, late
 * and pending destruction wait for Step. World and the journal are static, so the constructor
 * clears both, and tests clear the journal again midway to look at one phase alone.
 */
using Engine.Core;
using Engine.Runtime;

namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    private readonly FrameDriver _driver = new(new HeadlessBackend());

    public LifecycleTests()
    {
        World.Reset();
        Recorder.Journal.Clear();
    }

    private static Recorder Add(SceneObject o, string tag)
    {
        var r = o.AddComponent<Recorder>();
        r.Tag = tag;
        return r;
    }

    [Fact]
    public void Creation_and_enable_run_at_once_start_before_the_first_frame_and_late_after_every_frame()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // Tags are set after creation, so the creation hooks carry the default tag.
        Add(a, "a");
        Add(b, "b");
        Assert.Equal(["r.create", "r.enable", "r.create", "r.enable"], Recorder.Journal);

        Recorder.Journal.Clear();
        _driver.Step();
        // Each phase covers all objects before the next begins, so b starts before a has its first
        // frame.
        Assert.Equal(["a.start", "b.start", "a.frame", "b.frame", "a.late", "b.late"], Recorder.Journal);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_disables_first()
    {
        var o = new SceneObject("o");
        var r = Add(o, "o");
        _driver.Step();
        Recorder.Journal.Clear();

        SceneObject.Destroy(o);
        // Destroy only asks for the removal: the object can still be found and gets one more frame
        // and late hook before the step ends.
        Assert.False(o.IsDestroyed);
        Assert.Same(o, SceneObject.Find("o"));

        _driver.Step();
        Assert.Equal(["o.frame", "o.late", "o.disable", "o.destroyed"], Recorder.Journal);
        Assert.True(o.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Null(SceneObject.Find("o"));
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_is_created_when_the_object_becomes_active()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Add(child, "c");
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        // Creation was put off until now, after the tag was set, so the entry reads "c.create" and
        // not "r.create".
        Assert.Equal(["c.create", "c.enable"], Recorder.Journal);

        Recorder.Journal.Clear();
        parent.SetActive(false);
        _driver.Step();
        // The component was switched off before its first step, so it never got a start or frame
        // hook.
        Assert.Equal(["c.disable"], Recorder.Journal);
    }

    [Fact]
    public void Pause_and_quit_reach_every_created_component_and_quit_destroys_everything()
    {
        Add(new SceneObject("a"), "a");
        // Quit must remove even an object marked to be kept alive. It has no Recorder, so it
        // leaves nothing in the journal.
        SceneObject.KeepAlive(new SceneObject("kept"));
        _driver.Step();
        Recorder.Journal.Clear();

        World.SendPause(true);
        World.SendPause(false);
        _driver.Quit();

        Assert.Equal(["a.pause", "a.resume", "a.quit", "a.disable", "a.destroyed"], Recorder.Journal);
        Assert.Empty(World.RootTransforms);
        Assert.False(World.IsRunning);
    }

    [Fact]
    public void A_failing_frame_hook_is_reported_and_the_others_still_run()
    {
        var lines = new List<string>();
        void Listen(Engine.Diagnostics.ConsoleChannel c, string text, string _) => lines.Add(text);
        Engine.Diagnostics.EngineConsole.LineWritten += Listen;
        try
        {
            // Added first, so that its failure comes before the good object's turn.
            new SceneObject("bad").AddComponent<Thrower>();
            Add(new SceneObject("good"), "good");
            _driver.Step();
        }
        finally
        {
            // Each use of Listen makes a new delegate, but delegates with equal method and target
            // compare equal, so this removes the one added above.
            Engine.Diagnostics.EngineConsole.LineWritten -= Listen;
        }
        Assert.Contains(lines, l => l.Contains("frame failed"));
        Assert.Contains("good.frame", Recorder.Journal);
    }

    [Fact]
    public void Components_added_during_a_frame_start_on_the_next_frame()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        _driver.Step();
        // The new component gets no start, and no late hook either, in the step that created it.
        Assert.Equal(["r.create", "r.enable"], Recorder.Journal);
        Recorder.Journal.Clear();
        _driver.Step();
        Assert.Equal(["late.start", "late.frame", "late.late"], Recorder.Journal);
        Assert.True(spawner.Spawned);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("frame failed");
    }

    private sealed class Spawner : Component
    {
        public bool Spawned;

        protected internal override void OnFrame()
        {
            // Spawns just once, or the second step would add another pair of creation entries to
            // the journal.
            if (Spawned) return;
            Spawned = true;
            Add(new SceneObject("late"), "late");
        }
    }
}
