namespace Services.Update;

/// <summary>
/// The update server's fault switches and its request log, for tests and for
/// trying the client's retry paths by hand. Switches can be added while the
/// server runs; each request takes at most one switch of each kind, and a
/// switch stops applying once it has matched its count. The log keeps the
/// newest requests only (a ring of <see cref="RequestLogCapacity"/>), so a
/// long-running server's memory does not grow with its traffic. Safe from any thread.
/// </summary>
public sealed class UpdateFaults
{
    public const int DefaultRequestLogCapacity = 10_000;

    /// <summary>The page <see cref="UpdateFaultKind.HtmlPage"/> serves.</summary>
    public const string HtmlErrorPage =
        "<html><head><title>502 Bad Gateway</title></head><body><h1>502 Bad Gateway</h1><p>The origin did not answer.</p></body></html>\n";

    private readonly Lock _gate = new();
    private readonly List<(UpdateFault Fault, int Used)> _faults = new();
    private readonly Queue<UpdateRequest> _requests = new();

    public UpdateFaults(int requestLogCapacity = DefaultRequestLogCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(requestLogCapacity, 1);
        RequestLogCapacity = requestLogCapacity;
    }

    /// <summary>How many requests the log keeps; older ones are forgotten.</summary>
    public int RequestLogCapacity { get; }

    /// <summary>The switches against the client's trust in what it downloads (tampered files, bad manifests).</summary>
    public TrustFaults Trust { get; } = new();

    public void Add(UpdateFault fault)
    {
        if (fault.Count < 1) throw new ArgumentOutOfRangeException(nameof(fault), "A fault applies to at least one request.");
        lock (_gate) _faults.Add((fault, 0));
    }

    public void Clear()
    {
        lock (_gate) _faults.Clear();
    }

    /// <summary>The newest requests answered (or being answered), up to the log's capacity, oldest first.</summary>
    public IReadOnlyList<UpdateRequest> Requests
    {
        get
        {
            lock (_gate) return _requests.ToArray();
        }
    }

    /// <summary>Requests for one file path, oldest first.</summary>
    public IReadOnlyList<UpdateRequest> RequestsFor(string filePath) => Requests.Where(r => r.FilePath == filePath).ToArray();

    /// <summary>Logs the request and takes the switches that apply to it, one per kind, counting each use.</summary>
    internal IReadOnlyList<UpdateFault> Take(string stamp, string filePath)
    {
        var taken = new List<UpdateFault>();
        lock (_gate)
        {
            if (_requests.Count == RequestLogCapacity) _requests.Dequeue();
            _requests.Enqueue(new UpdateRequest(stamp, filePath));
            for (var i = 0; i < _faults.Count; i++)
            {
                var (fault, used) = _faults[i];
                if (used >= fault.Count || !fault.Matches(filePath) || taken.Any(t => t.Kind == fault.Kind)) continue;
                _faults[i] = (fault, used + 1);
                taken.Add(fault);
            }
        }
        return taken;
    }
}
