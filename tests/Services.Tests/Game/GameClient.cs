using System.Net;
using System.Net.Sockets;
using Engine.Assets;
using Engine.Net;

namespace Services.Tests.Game;

/// <summary>A bare client of the game server that writes frames with the shared layout and reads the replies.</summary>
internal sealed class GameClient : IDisposable
{
    public static readonly FrameKeys Keys = FrameKeys.FromSettings(SettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "build-settings.json")));

    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 5000, NoDelay = true };

    /// <summary>Connects; a small <paramref name="receiveBufferSize"/> makes a client that stops reading fill up soon.</summary>
    public GameClient(int port, int receiveBufferSize = 0)
    {
        if (receiveBufferSize > 0) _socket.ReceiveBufferSize = receiveBufferSize;
        _socket.Connect(IPAddress.Loopback, port);
    }

    public void SendRaw(params byte[] bytes) => _socket.Send(bytes);

    public void Send(int sendId, params byte[] body)
    {
        var frame = new byte[body.Length + FrameCodec.OutboundBodyOffset];
        FrameCodec.WriteOutbound(body, sendId, frame, Keys);
        _socket.Send(frame);
    }

    /// <summary>The body of the next frame from the server.</summary>
    public byte[] Read()
    {
        var head = ReadExactly(2);
        return ReadExactly(head[0] << 8 | head[1]);
    }

    /// <summary>True when the server closes the connection before sending anything more.</summary>
    public bool ClosedByServer()
    {
        try
        {
            return _socket.Receive(new byte[1]) == 0;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    /// <summary>True when, after whatever was still on its way, the server has closed the connection.</summary>
    public bool ClosedAfterPendingData()
    {
        var sink = new byte[65536];
        try
        {
            while (_socket.Receive(sink) > 0)
            {
            }
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    /// <summary>Handshakes and returns the session id.</summary>
    public byte[] Handshake()
    {
        Send(0, FrameType.Connect);
        var reply = Read();
        Assert.Equal(21, reply.Length);
        Assert.Equal(FrameType.Connect, reply[0]);
        return reply[1..17];
    }

    public void Dispose() => _socket.Dispose();

    private byte[] ReadExactly(int count)
    {
        var bytes = new byte[count];
        for (var read = 0; read < count;)
        {
            var n = _socket.Receive(bytes, read, count - read, SocketFlags.None);
            if (n == 0) throw new IOException($"The server closed after {read} of {count} bytes.");
            read += n;
        }
        return bytes;
    }
}
