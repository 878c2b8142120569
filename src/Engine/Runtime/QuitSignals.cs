using System.Runtime.InteropServices;

namespace Engine.Runtime;

/// <summary>
/// Ctrl+C and SIGTERM end a run the way closing the window does: the frame
/// driver finishes the frame, sends the quit event and destroys the scene. A
/// second signal while that has not happened ends the process at once, so a
/// run that no longer reaches the end of its frame can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;
    private int _received;

    public QuitSignals()
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    /// <summary>How many quit signals have arrived.</summary>
    public int Received => Volatile.Read(ref _received);

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal asks for a clean end; a later one takes the system's default, ending the process.
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        Application.Quit();
    }
}
