using Engine.Diagnostics;

namespace Framework.Diag;

/// <summary>
/// One sender's queue: at most <see cref="Capacity"/> entries (a further one
/// is dropped), and the sending flag that allows one dispatch at a time. Any
/// thread may add; the main thread dispatches. The flag is written by the
/// transport's worker, so it is read and written atomically.
/// </summary>
internal sealed class ReportQueue<TEntry>
    where TEntry : class
{
    public const int Capacity = 100;

    private readonly Queue<TEntry> _entries = new(Capacity);
    private readonly string _name;
    private int _sending;

    public ReportQueue(string name) => _name = name;

    /// <summary>Guards the entries; senders guard their own tables with it too.</summary>
    public Lock Gate { get; } = new();

    public bool IsSending
    {
        get => Volatile.Read(ref _sending) == 1;
        set => Volatile.Write(ref _sending, value ? 1 : 0);
    }

    public int Count
    {
        get
        {
            lock (Gate) return _entries.Count;
        }
    }

    /// <summary>Appends when there is room; false when the entry was dropped.</summary>
    public bool TryAdd(TEntry entry)
    {
        lock (Gate)
        {
            if (_entries.Count >= Capacity) return false;
            _entries.Enqueue(entry);
            return true;
        }
    }

    /// <summary>
    /// The per-frame step: unless a dispatch is in flight, hands the first
    /// entry to <paramref name="send"/> and removes it. When sending throws,
    /// the entry stays and the sender stays blocked for the rest of the run.
    /// </summary>
    public void Update(Action<TEntry> send)
    {
        if (IsSending) return;
        TEntry entry;
        lock (Gate)
        {
            if (_entries.Count == 0) return;
            entry = _entries.Peek();
        }
        try
        {
            send(entry);
        }
        catch (Exception e)
        {
            IsSending = true;
            EngineConsole.Warning($"REPORT: {_name} could not dispatch a report ({e.GetType().Name}: {e.Message}); it sends no more reports this run");
            return;
        }
        lock (Gate) _entries.Dequeue();
    }

    /// <summary>Empties the queue and clears the flag (a test's fresh start).</summary>
    public void Reset()
    {
        lock (Gate) _entries.Clear();
        IsSending = false;
    }
}
