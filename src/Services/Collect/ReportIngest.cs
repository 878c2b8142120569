using System.Threading.Channels;
using Engine.Diagnostics;

namespace Services.Collect;

/// <summary>
/// Between the posts and the store: accepted reports wait in a bounded queue
/// and one writer stores them in batches, one transaction each, so a burst of
/// posts costs a few transactions instead of a connection per post. A post is
/// answered once its batch is committed, so "ok" means stored. When the queue
/// is full a post waits for room up to <see cref="CollectOptions.QueueWait"/>
/// and is then refused (the client keeps its report and sends it again).
/// The retention rule runs after the batches.
/// </summary>
public sealed class ReportIngest : IAsyncDisposable
{
    private readonly ReportStore _store;
    private readonly CollectOptions _options;
    private readonly Channel<Pending> _queue;
    private readonly Task _writer;
    private int _maxDepth;
    private long _lastAgeTrim = long.MinValue;

    public ReportIngest(ReportStore store, CollectOptions options)
    {
        _store = store;
        _options = options;
        _queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(options.QueueCapacity)
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = true,
        });
        _writer = Task.Run(WriteLoop);
    }

    /// <summary>The most reports that ever waited at once (never above the queue's capacity).</summary>
    public int MaxDepth => Volatile.Read(ref _maxDepth);

    /// <summary>Queues a report; true once it is stored, false when the queue stayed full or the store failed.</summary>
    public async Task<bool> StoreAsync(NewReport report, CancellationToken aborted)
    {
        var pending = new Pending(report, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        wait.CancelAfter(_options.QueueWait);
        try
        {
            await _queue.Writer.WriteAsync(pending, wait.Token);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (ChannelClosedException)
        {
            return false;
        }
        var depth = _queue.Reader.Count;
        var max = Volatile.Read(ref _maxDepth);
        while (depth > max && Interlocked.CompareExchange(ref _maxDepth, depth, max) != max) max = Volatile.Read(ref _maxDepth);
        return await pending.Stored.Task;
    }

    private async Task WriteLoop()
    {
        var batch = new List<Pending>(_options.BatchSize);
        var reports = new List<NewReport>(_options.BatchSize);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            while (batch.Count < _options.BatchSize && reader.TryRead(out var pending)) batch.Add(pending);
            foreach (var p in batch) reports.Add(p.Report);
            var stored = true;
            try
            {
                _store.Add(reports);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException)
            {
                stored = false;
                EngineConsole.Warning($"COLLECT: could not store {reports.Count} report(s) ({e.Message}); their posts are refused");
            }
            foreach (var p in batch) p.Stored.TrySetResult(stored);
            batch.Clear();
            reports.Clear();
            if (reader.Count == 0) ApplyRetention();
        }
    }

    private void ApplyRetention()
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The row cap is checked after every drained burst; the age rule about once a minute.
        var ageDue = now - _lastAgeTrim >= 60_000;
        if (!ageDue && _store.RowCount <= _options.Retention.MaxRows) return;
        try
        {
            var removed = _store.Trim(_options.Retention, now);
            if (ageDue) _lastAgeTrim = now;
            if (removed > 0) EngineConsole.Log($"COLLECT: retention removed {removed} old report(s)");
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            EngineConsole.Warning($"COLLECT: retention failed ({e.Message}); it runs again after the next reports");
        }
    }

    /// <summary>Stops taking reports and waits until every queued one is stored.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer;
    }

    private sealed record Pending(NewReport Report, TaskCompletionSource<bool> Stored);
}
