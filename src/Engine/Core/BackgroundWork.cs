namespace Engine.Core;

/// <summary>
/// Counts work running off the main thread whose outcome the main thread will
/// see (web requests, bundle files being opened), so that a headless run can
/// let it finish between frames and stay the same from run to run.
/// </summary>
public static class BackgroundWork
{
    private static int _pending;

    /// <summary>Operations started and not yet handed back to the main thread.</summary>
    public static int Pending => Volatile.Read(ref _pending);

    internal static void Started() => Interlocked.Increment(ref _pending);

    internal static void Finished() => Interlocked.Decrement(ref _pending);

    /// <summary>Blocks until nothing is pending or <paramref name="limit"/> has passed; true when nothing is pending.</summary>
    public static bool WaitForIdle(TimeSpan limit)
    {
        var deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        var spin = new SpinWait();
        while (Pending > 0)
        {
            if (Environment.TickCount64 >= deadline) return false;
            spin.SpinOnce(sleep1Threshold: 20);
        }
        return true;
    }
}
