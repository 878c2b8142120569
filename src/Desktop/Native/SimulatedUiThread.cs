using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Desktop.Native;

/// <summary>
/// The activity's UI thread: its own thread that runs posted runnables in order, as "runOnUiThread" does on
/// a device. A runnable that throws is written to the console; the thread goes on. At most
/// <see cref="Capacity"/> runnables wait; a caller beyond that waits for room.
/// </summary>
public sealed class SimulatedUiThread : IDisposable
{
    public const int Capacity = 1024;

    private readonly BlockingCollection<SimulatedRunnable> _queue = new(Capacity);
    private readonly Thread _thread;
    private readonly object _idleLock = new();
    private int _pending;

    public SimulatedUiThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "Android UI thread (simulated)" };
        _thread.Start();
    }

    /// <summary>True on the UI thread itself.</summary>
    public bool IsCurrent => Thread.CurrentThread == _thread;

    public void Post(SimulatedRunnable runnable)
    {
        lock (_idleLock) _pending++;
        _queue.Add(runnable);
    }

    /// <summary>Blocks until every runnable posted so far has run.</summary>
    public void WaitIdle()
    {
        lock (_idleLock)
            while (_pending > 0) Monitor.Wait(_idleLock);
    }

    private void Loop()
    {
        foreach (var runnable in _queue.GetConsumingEnumerable())
        {
            try
            {
                runnable.Run();
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
            finally
            {
                lock (_idleLock)
                {
                    _pending--;
                    Monitor.PulseAll(_idleLock);
                }
            }
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join();
        _queue.Dispose();
    }
}
