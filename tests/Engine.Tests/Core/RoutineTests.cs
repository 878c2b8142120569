/*
 * Checks when routines resume, by stepping a driver by hand and comparing the order of entries in
 * a log. The constructor resets the static World and adds a component to own the routines, because
 * a routine is started on a component and ends with it. Frame numbers in the log entries show the
 * exact step on which a stretch of code ran.
 */
using System.Collections;
using Engine.Core;
using Engine.Runtime;

namespace Engine.Tests.Core;

public sealed class RoutineTests
{
    private readonly FrameDriver _driver = new(new HeadlessBackend(fixedDelta: 0.1f));
    private readonly List<string> _log = new();
    private readonly Host _host;

    public RoutineTests()
    {
        World.Reset();
        _host = new SceneObject("host").AddComponent<Host>();
    }

    private sealed class Host : Component;

    private sealed class Pending : IPending
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// Started on frame 0, it yields the wait on frame 1, and three more frames of 0.1 s are the
    /// fewest that cover 0.25 s, hence frame 4.
    /// </summary>
    private IEnumerator Steps()
    {
        _log.Add($"first@{Time.FrameCount}");
        yield return null;
        _log.Add($"second@{Time.FrameCount}");
        yield return new WaitSeconds(0.25f);
        _log.Add($"after-wait@{Time.FrameCount}");
    }

    [Fact]
    public void The_first_stretch_runs_at_once_then_next_frame_then_after_the_time()
    {
        _host.StartRoutine(Steps());
        Assert.Equal(["first@0"], _log);

        for (var i = 0; i < 5; i++) _driver.Step();

        // Frame 1 resumes after the null; 0.25 s at 0.1 s per frame has passed by frame 4.
        Assert.Equal(["first@0", "second@1", "after-wait@4"], _log);
    }

    [Fact]
    public void Pending_work_and_nested_routines_are_waited_for()
    {
        var pending = new Pending();
        IEnumerator Inner()
        {
            _log.Add("inner");
            yield return pending;
            _log.Add("inner-done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            _log.Add("outer-done");
        }

        var routine = _host.StartRoutine(Outer());
        Assert.Equal(["inner"], _log);
        // Two steps with the work still pending show that neither the inner nor the outer routine
        // moves on by itself.
        _driver.Step();
        _driver.Step();
        Assert.Equal(["inner"], _log);

        pending.IsDone = true;
        // One step is enough for both levels: the inner routine ends and the outer one continues
        // in the same frame.
        _driver.Step();
        Assert.Equal(["inner", "inner-done", "outer-done"], _log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_started_during_a_frame_resumes_on_the_next_frame_only()
    {
        IEnumerator Body()
        {
            _log.Add($"a@{Time.FrameCount}");
            yield return null;
            _log.Add($"b@{Time.FrameCount}");
        }
        var starter = new SceneObject("starter").AddComponent<Starter>();
        starter.Body = Body;
        // OnFrame starts the routine inside frame 1, so its first stretch logs a@1; a resume later
        // in that same frame would give b@1.
        _driver.Step();
        _driver.Step();
        Assert.Equal(["a@1", "b@2"], _log);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines()
    {
        IEnumerator Forever()
        {
            while (true)
            {
                _log.Add("tick");
                yield return null;
            }
        }
        _host.StartRoutine(Forever());
        _driver.Step();
        SceneObject.Destroy(_host.SceneObject);
        _driver.Step();
        _driver.Step();
        // One tick comes from the start, one from the first step and one from the step after
        // Destroy, which shows that the destruction takes effect only after the routine has
        // resumed in that frame.
        Assert.Equal(3, _log.Count);
    }

    private sealed class Starter : Component
    {
        public Func<IEnumerator>? Body;
        private bool _started;

        protected internal override void OnFrame()
        {
            // Body is assigned after AddComponent, so it can still be null; the flag keeps later
            // frames from starting a second routine.
            if (_started || Body == null) return;
            _started = true;
            StartRoutine(Body());
        }
    }
}
