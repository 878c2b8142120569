/*
 * Times one request and its echoed reply over two loopback connections that Setup opens and the
 * iterations reuse. Setup starts both servers in this process, takes the client layer through its
 * connect steps, then prepares the buffers. Each benchmark method returns only when its reply is
 * in, so at most one request is in flight.
 */
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Engine.Net;
using Framework.Net;
using Framework.Platform;
using Services.Game;

/// <summary>
/// One echo round trip over loopback: the full client stack (session, codec,
/// transport) against the local game server, beside a plain TCP echo of a
/// frame of the same size (blocking send and receive on both ends).
/// </summary>
[MemoryDiagnoser]
public class RoundTripBenchmark
{
    private GameServer _server = null!;
    private ProtoLayer _layer = null!;
    private byte[] _echo = null!;
    private TcpListener _plainListener = null!;
    private Socket _plainClient = null!;
    private Thread _plainServer = null!;
    private byte[] _plainFrame = null!;
    private byte[] _plainReply = null!;

    [Params(16, 1024)]
    public int Payload;

    [GlobalSetup]
    public void Setup()
    {
        _server = new GameServer(FrameKeys.FromSettings(BuildSettings.Current));
        _server.Start();
        _layer = new ProtoLayer();
        var connected = false;
        _layer.client!.SetConnectCallback(ok => connected = ok);
        // DoConnect follows only once the callback has reported true, so Update is pumped here
        // until then.
        _layer.client.Connect("127.0.0.1", _server.Port, false);
        while (!connected) _layer.client.Update();
        _layer.DoConnect();
        while (_layer.DoCheckConnectBack() != 2) { }
        _echo = new byte[Payload];
        _echo[0] = FrameType.Buff;
        _echo[1] = GameMessage.Echo;

        _plainListener = new TcpListener(IPAddress.Loopback, 0);
        _plainListener.Start();
        _plainServer = new Thread(PlainEchoServer) { IsBackground = true };
        _plainServer.Start();
        _plainClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _plainClient.Connect((IPEndPoint)_plainListener.LocalEndpoint);
        // Payload plus the outbound body offset makes the plain frame as long as the one the codec
        // builds for the same body.
        _plainFrame = new byte[Payload + FrameCodec.OutboundBodyOffset];
        _plainReply = new byte[_plainFrame.Length];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _layer.Close(true);
        _server.Stop();
        _plainClient.Dispose();
        _plainListener.Stop();
    }

    [Benchmark(Baseline = true)]
    public void PlainTcpEcho()
    {
        _plainClient.Send(_plainFrame);
        // TCP may deliver the reply in pieces; bytes left unread here would be counted as part of
        // the next reply.
        for (var read = 0; read < _plainReply.Length;) read += _plainClient.Receive(_plainReply, read, _plainReply.Length - read, SocketFlags.None);
    }

    [Benchmark]
    public void FullStackEcho()
    {
        // The id is read before sending, so the reply cannot change it unnoticed; ReceiveAll is
        // then polled until it differs.
        var before = _layer.m_recvPackId;
        _layer.SendBytes(_echo);
        while (_layer.m_recvPackId == before) _layer.ReceiveAll();
    }

    private void PlainEchoServer()
    {
        using var socket = _plainListener.AcceptSocket();
        socket.NoDelay = true;
        var buffer = new byte[65536];
        try
        {
            while (true)
            {
                // Echoes whatever chunk arrived without looking for frame boundaries, as the
                // client counts bytes; zero means the peer has closed.
                var n = socket.Receive(buffer);
                if (n == 0) return;
                socket.Send(buffer, n, SocketFlags.None);
            }
        }
        catch (SocketException)
        {
            // The benchmark has finished.
        }
    }
}
