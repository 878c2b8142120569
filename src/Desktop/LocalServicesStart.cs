using Engine.Core;
using Framework.Diag;

namespace Desktop;

/// <summary>
/// The local services starting on a worker thread while the first frames are drawn. The launcher
/// waits on this (<see cref="UpdateWork.UpdateWork.UpdateServerReady"/>) before it first talks to the
/// update server. With <c>blockWhenAsked</c> (headless runs) the first question waits for the start
/// to finish, so a run of N frames reaches the same point every time; in a window the launcher
/// simply resumes on the frame after the services are up. Once they are, the launcher's report address
/// is taken again, since the collection service may have had to take another port.
/// </summary>
public sealed class LocalServicesStart : IPending, IDisposable
{
    private readonly Task<LocalServices> _start;
    private readonly bool _blockWhenAsked;
    private bool _seenDone;

    private LocalServicesStart(Task<LocalServices> start, bool blockWhenAsked)
    {
        _start = start;
        _blockWhenAsked = blockWhenAsked;
    }

    public static LocalServicesStart Begin(Func<LocalServices> start, bool blockWhenAsked) =>
        new(Task.Run(start), blockWhenAsked);

    public bool IsDone
    {
        get
        {
            if (_blockWhenAsked) ((IAsyncResult)_start).AsyncWaitHandle.WaitOne();
            if (!_start.IsCompleted) return false;
            if (!_seenDone)
            {
                _seenDone = true;
                // The launcher's reports were addressed before the collection service chose its port.
                FirstRecordMsg.RefreshRecordUrl();
                // The game goes on without them: the launcher reports the unreachable server as it would any other.
                if (_start.IsFaulted) Console.Error.WriteLine($"Desktop: the local services did not start: {_start.Exception!.GetBaseException().Message}");
            }
            return true;
        }
    }

    /// <summary>Stops the services once they are up (waiting for a start still under way).</summary>
    public void Dispose()
    {
        try
        {
            _start.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception) when (_start.IsFaulted)
        {
            // Shown when the launcher asked; nothing was started that needs stopping.
        }
    }
}
