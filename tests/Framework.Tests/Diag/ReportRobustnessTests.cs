/*
 * Puts both report senders under load through an outage and checks that queues, threads and memory
 * stay bounded. HungListener takes the port first and is disposed halfway, after which connections
 * are refused; a second CollectService then opens on the same port and writes to the fixture's
 * database file. The main loop raises errors and pumps once per frame while recording peaks. After
 * the service returns, PumpUntilIdle empties the queues and WellFormed checks each stored row. The
 * order matters: the port must be released before the new service can bind it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Diagnostics;
using Framework.Diag;
using Services.Collect;
using Xunit.Abstractions;

namespace Framework.Tests.Diag;

/// <summary>
/// Ten thousand errors over a thousand frames while the collection service is
/// down (first hung: it accepts and never answers; then gone: connections are
/// refused), then the service comes back on the same port.
/// </summary>
public sealed class ReportRobustnessTests(ITestOutputHelper output) : ReportFixture
{
    private const int Frames = 1000;
    private const int ErrorsPerFrame = 10;

    [Fact]
    public void Reports_stay_bounded_while_the_service_is_down_and_drain_when_it_returns()
    {
        var port = FreePort();
        var endpoint = $"http://127.0.0.1:{port}/api/apm/{AppId}";
        FirstRecordMsg.Record_Url = endpoint;
        RecordMsg.Init();
        // Set after Init so that the game sender ends up with this test's address.
        RecordMsg.Record_Url = endpoint;
        // Short, so that the senders give up on the hung service several times within the run
        // instead of waiting on one post.
        AppPerMonitoring.Inst.timeout = 150;

        using var hung = new HungListener(port);
        // Warm the HTTP stack so its first use does not count as growth.
        FirstRecordMsg.Error("warm-up", MsgType.EnterGameLog);
        ReportPump.Pump();
        // Waits for the warm-up post to be given up. It is used up here and never stored; a row
        // with its code would fail WellFormed.
        SpinUntil(() => !FirstRecordMsg.isSending);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var threadsBefore = Process.GetCurrentProcess().Threads.Count;
        var memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
        // Clears the peak left by the warm-up, so that only dispatches from the loop are measured.
        AppPerMonitoring.ResetMostRunning();

        int maxLauncherQueue = 0, maxGameQueue = 0, maxThreads = threadsBefore;
        long maxMemory = memoryBefore;
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < Frames; frame++)
        {
            // From frame 500 the port is closed, so posts change from timing out to being refused.
            // The using statement disposes the listener a second time at the end, which does no
            // harm.
            if (frame == Frames / 2) hung.Dispose();
            for (var i = 0; i < ErrorsPerFrame; i++)
            {
                // A number unique over the run, so the repeat filter drops nothing: frame 3, i = 7
                // gives 37. Each frame raises four launcher errors, four game errors and two
                // console errors.
                var n = frame * ErrorsPerFrame + i;
                switch (i % 5)
                {
                    case 0 or 1:
                        FirstRecordMsg.Error($"launcher failure {n}: http://cdn.example/x.ab?a=1&b=%2F 失败", MsgType.DownLoadNetFileFail);
                        break;
                    case 2 or 3:
                        RecordMsg.Error(RecordType.DownNetResFail, $"game failure {n}\n第二行 & = %");
                        break;
                    default:
                        EngineConsole.Error($"console failure {n}");
                        break;
                }
            }
            ReportPump.Pump();
            maxLauncherQueue = Math.Max(maxLauncherQueue, FirstRecordMsg.msgCacheList.Count);
            maxGameQueue = Math.Max(maxGameQueue, RecordMsg.msgCacheList.Count);
            // Counting threads is slow compared with a frame, so it is sampled 20 times over the
            // run.
            if (frame % 50 == 0)
            {
                maxThreads = Math.Max(maxThreads, Process.GetCurrentProcess().Threads.Count);
                maxMemory = Math.Max(maxMemory, GC.GetTotalMemory(forceFullCollection: false));
            }
            Thread.Sleep(1);
        }
        var downTime = clock.Elapsed;
        // Taken before the service returns, so reports still waiting in the queues count towards
        // the growth.
        var memoryAfter = GC.GetTotalMemory(forceFullCollection: true);

        using var back = new CollectService(DatabasePath, port);
        back.Start();
        clock.Restart();
        var drainFrames = PumpUntilIdle(maxFrames: 5000);
        var drainTime = clock.Elapsed;
        // Each completion follows the service's answer, so every row is in the file once both senders are idle.
        var rows = Rows();
        back.Stop();

        output.WriteLine($"down {downTime.TotalSeconds:0.0} s over {Frames} frames, {Frames * ErrorsPerFrame} errors raised, {hung.Accepted} posts reached the hung service");
        output.WriteLine($"queue peak: launcher {maxLauncherQueue}, game {maxGameQueue}; dispatches at once: launcher {AppPerMonitoring.MostRunningDispatches(1)}, game {AppPerMonitoring.MostRunningDispatches(2)}");
        output.WriteLine($"threads {threadsBefore} -> peak {maxThreads}; managed memory {memoryBefore / 1024} KiB -> peak {maxMemory / 1024} KiB, after {memoryAfter / 1024} KiB; sent-text table {RecordMsg.recordDic.Count}");
        output.WriteLine($"drained in {drainFrames} frames, {drainTime.TotalMilliseconds:0} ms; {rows.Count} rows stored");

        // The lower bound of 1 shows that reports really did wait, so the upper bound is not met
        // by an idle queue.
        Assert.InRange(maxLauncherQueue, 1, ReportQueue<FirstRecordMsgVo>.Capacity);
        Assert.InRange(maxGameQueue, 1, ReportQueue<RecordMsgVo>.Capacity);
        Assert.Equal(1, AppPerMonitoring.MostRunningDispatches(AppPerMonitoring.LauncherSender));
        Assert.Equal(1, AppPerMonitoring.MostRunningDispatches(AppPerMonitoring.GameSender));
        // One post in flight per sender is checked above; the hung listener may still count a timed-out
        // post's connection for a moment after the sender gave it up, so it may see one more per sender.
        Assert.InRange(hung.MostOpen, 1, 4);
        Assert.True(maxThreads <= threadsBefore + 8, $"threads grew from {threadsBefore} to {maxThreads}");
        Assert.True(memoryAfter - memoryBefore < 16 * 1024 * 1024, $"memory grew by {(memoryAfter - memoryBefore) / 1024} KiB");

        Assert.True(ReportPump.IsIdle);
        // A full queue holds 100, and 99 leaves room for one post that was already under way and
        // failed before the service came back.
        Assert.True(rows.Count(r => (long)r["code"] == MsgType.DownLoadNetFileFail) >= 99);
        Assert.True(rows.Count(r => (long)r["code"] == RecordType.DownNetResFail) >= 99);
        Assert.All(rows, WellFormed);
    }

    /// <summary>
    /// Checks that a stored row is intact. The patterns cover the whole text, so a cut message, two
    /// mixed messages or a lost line break fails.
    /// </summary>
    private static void WellFormed(Dictionary<string, object> row)
    {
        var message = (string)row["code_msg"];
        switch ((long)row["code"])
        {
            case MsgType.DownLoadNetFileFail:
                // The %2F must come back as written; decoding the value twice would turn it into a
                // slash.
                Assert.Matches(@"^launcher failure \d+: http://cdn\.example/x\.ab\?a=1&b=%2F 失败$", message);
                break;
            case RecordType.DownNetResFail:
                // The role name is empty in this fixture, so only the ":::" separator stands
                // before the text.
                Assert.Matches("^:::game failure \\d+\n第二行 & = %$", message);
                break;
            case RecordType.SystemError or RecordType.SystemException:
                Assert.StartsWith(":::Type:", message);
                break;
            default:
                Assert.Fail($"unexpected code {row["code"]}: {message}");
                break;
        }
        Assert.Equal("device-7", row["did"]);
        // The body has no app_id field; the id is part of the endpoint's path.
        Assert.Equal(AppId, row["app_id"]);
    }

    private static void SpinUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Port 0 lets the system choose. The probe is closed on return and nothing reserves the port,
    /// so callers should bind it straight away.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>A service that accepts connections and never answers; counts how many are open at once.</summary>
    private sealed class HungListener : IDisposable
    {
        private readonly TcpListener _listener;
        /// <summary>
        /// Holds accepted sockets so that Dispose can close them. Its lock also guards the update
        /// of _mostOpen.
        /// </summary>
        private readonly List<Socket> _sockets = new();
        private int _open;
        private int _mostOpen;
        private int _accepted;

        public HungListener(int port)
        {
            _listener = new TcpListener(IPAddress.Loopback, port);
            _listener.Start();
            // Runs in the background until Dispose stops the listener.
            _ = AcceptLoop();
        }

        public int Accepted => Volatile.Read(ref _accepted);

        public int MostOpen => Volatile.Read(ref _mostOpen);

        private async Task AcceptLoop()
        {
            try
            {
                while (true)
                {
                    var socket = await _listener.AcceptSocketAsync();
                    lock (_sockets) _sockets.Add(socket);
                    Interlocked.Increment(ref _accepted);
                    var open = Interlocked.Increment(ref _open);
                    // Comparing and storing are two steps, so they share a lock to keep a higher
                    // peak from being overwritten.
                    lock (_sockets) _mostOpen = Math.Max(_mostOpen, open);
                    // Not awaited, so the loop can accept further connections while this one is
                    // open; otherwise MostOpen could not exceed 1.
                    _ = Drain(socket);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Stopped.
            }
        }

        // Reads and ignores the request until the client gives up and closes.
        private async Task Drain(Socket socket)
        {
            var buffer = new byte[4096];
            try
            {
                // A receive of 0 bytes means that the client has closed its side.
                while (await socket.ReceiveAsync(buffer) > 0)
                {
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Closed by either side.
            }
            // Placed after the catch so that a connection that ended with an error is also counted
            // as closed.
            Interlocked.Decrement(ref _open);
        }

        public void Dispose()
        {
            // Stopping first makes the pending accept throw, which ends AcceptLoop; closing the
            // sockets then ends the Drain calls.
            _listener.Stop();
            lock (_sockets)
                foreach (var socket in _sockets) socket.Dispose();
        }
    }
}
