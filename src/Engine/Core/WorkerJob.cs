namespace Engine.Core;

/// <summary>
/// Work that runs on a worker thread (checking or writing a file, say) so the main
/// thread goes on with its frame. Its result is seen by the main thread at the start
/// of a later frame step, never mid-stretch; a routine can yield it. An exception
/// thrown by the work is kept in <see cref="Error"/> for the main thread.
/// </summary>
public sealed class WorkerJob<T> : IPending
{
    private readonly Func<T> _work;
    private volatile bool _done;

    private WorkerJob(Func<T> work) => _work = work;

    public bool IsDone => _done;

    /// <summary>What the work returned; default until done and when it threw.</summary>
    public T? Result { get; private set; }

    /// <summary>What the work threw; null when it returned.</summary>
    public Exception? Error { get; private set; }

    public static WorkerJob<T> Start(Func<T> work)
    {
        var job = new WorkerJob<T>(work);
        BackgroundWork.Started();
        ThreadPool.UnsafeQueueUserWorkItem(static j => j.Run(), job, preferLocal: false);
        return job;
    }

    private void Run()
    {
        try
        {
            Result = _work();
        }
        catch (Exception e)
        {
            Error = e;
        }
        World.Post(() => _done = true);
        BackgroundWork.Finished();
    }
}
