using System.Runtime.InteropServices;

namespace Services;

/// <summary>How a service started from the command line waits for its end: Ctrl+C or SIGTERM.</summary>
public static class StopSignal
{
    /// <summary>Blocks until Ctrl+C or SIGTERM; neither kills the process, so the caller can stop cleanly.</summary>
    public static void Wait()
    {
        using var stop = new ManualResetEventSlim();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        Console.CancelKeyPress += onCancel;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Set();
        });
        stop.Wait();
        Console.CancelKeyPress -= onCancel;
    }
}
