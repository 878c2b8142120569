using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Net;
using Framework.Platform;
using Services.Game;

/// <summary>
/// Chat fan-out over loopback: one of 100 handshaken clients sends chat lines,
/// the game server broadcasts each to every session, and an operation ends when
/// all 100 clients have read every line. One operation is one delivered line,
/// so the mean is the time per delivered message (its inverse, messages per second).
/// </summary>
public class ChatFanOutBenchmark
{
    private const int Clients = 100;
    private const int LinesPerInvoke = 100;

    private readonly ManualResetEventSlim _reached = new();
    private GameServer _server = null!;
    private List<WireClient> _clients = null!;
    private byte[] _line = null!;
    private long _delivered;
    private long _target;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Diagnostics.EngineConsole.Echo = false;
        var keys = FrameKeys.FromSettings(BuildSettings.Current);
        // The listening clients send nothing, so the idle timeout must outlast the run.
        _server = new GameServer(keys, 0, new GameServerOptions { IdleTimeout = TimeSpan.FromHours(1) });
        _server.Start();
        _clients = Enumerable.Range(0, Clients).Select(_ => new WireClient(keys)).ToList();
        foreach (var client in _clients) client.Connect(_server.Port);
        foreach (var client in _clients) new Thread(() => Read(client)) { IsBackground = true }.Start();
        var text = Encoding.UTF8.GetBytes("a chat line of an ordinary length");
        _line = [FrameType.Buff, GameMessage.Chat, 0, (byte)text.Length, .. text];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Stop();
        foreach (var client in _clients) client.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Clients * LinesPerInvoke)]
    public void Broadcast()
    {
        _reached.Reset();
        Volatile.Write(ref _target, Volatile.Read(ref _target) + Clients * LinesPerInvoke);
        if (Volatile.Read(ref _delivered) >= _target) _reached.Set();
        for (var i = 0; i < LinesPerInvoke; i++) _clients[0].Send(_line);
        _reached.Wait();
    }

    private void Read(WireClient client)
    {
        try
        {
            while (true)
            {
                var frame = client.ReadFrame();
                if (frame.Length < 2 || frame[1] != GameMessage.Chat) continue;
                if (Interlocked.Increment(ref _delivered) >= Volatile.Read(ref _target)) _reached.Set();
            }
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            // The benchmark is over.
        }
    }
}
