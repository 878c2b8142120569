/*
 * Checks that background work runs on another thread while its outcome, a result or an exception,
 * becomes visible only through a frame step. The driver of the fixture is stepped by hand, so the
 * tests decide when that can happen.
 */
using Engine.Core;
using Engine.Runtime;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public sealed class WorkerJobTests
{
    private readonly FrameDriver _driver = Frames.NewWorld();

    [Fact]
    public void A_job_runs_off_the_main_thread_and_is_seen_done_on_a_later_frame()
    {
        var main = Environment.CurrentManagedThreadId;
        using var release = new ManualResetEventSlim();
        var job = WorkerJob<int>.Start(() =>
        {
            // Holds the work back, so the job cannot be finished when the first IsDone check is
            // made.
            release.Wait();
            return Environment.CurrentManagedThreadId;
        });

        _driver.Step();
        Assert.False(job.IsDone);
        release.Set();
        // Finished work is seen at the start of a frame step, never between two.
        SpinWait.SpinUntil(() => BackgroundWork.Pending == 0, 5000);
        // The work has ended by now, but no step has run since, so the flag must still be false.
        Assert.False(job.IsDone);
        Frames.RunUntil(_driver, () => job.IsDone);

        Assert.NotEqual(main, job.Result);
        Assert.Null(job.Error);
    }

    [Fact]
    public void An_exception_of_the_work_is_kept_for_the_main_thread()
    {
        var job = WorkerJob<string>.Start(() => throw new IOException("disk gone"));

        Frames.RunUntil(_driver, () => job.IsDone);

        Assert.Equal("disk gone", Assert.IsType<IOException>(job.Error).Message);
        Assert.Null(job.Result);
    }
}
