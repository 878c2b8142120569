using System.Net;
using System.Net.Sockets;
using Engine.Net;

/// <summary>A bare game-protocol client for the server benchmarks: connects, handshakes, sends data frames and reads frames.</summary>
internal sealed class WireClient : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly FrameKeys _keys;
    private readonly byte[] _head = new byte[FrameCodec.LengthSize];
    private readonly byte[] _body = new byte[FrameCodec.MaxLength];
    private int _sendId;

    public WireClient(FrameKeys keys) => _keys = keys;

    /// <summary>Connects and handshakes, blocking the calling thread (never a pool thread the server may need).</summary>
    public void Connect(int port)
    {
        _socket.Connect(IPAddress.Loopback, port);
        Send(0, [FrameType.Connect]);
        var reply = ReadFrame();
        if (reply.Length != 21 || reply[0] != FrameType.Connect) throw new IOException("The server did not answer the handshake.");
    }

    /// <summary>Sends one data frame with the next send id.</summary>
    public void Send(ReadOnlySpan<byte> body) => Send(++_sendId, body);

    /// <summary>The body of the next frame; the span is valid until the next read.</summary>
    public ReadOnlySpan<byte> ReadFrame()
    {
        ReadExactly(_head);
        var length = _head[0] << 8 | _head[1];
        ReadExactly(_body.AsSpan(0, length));
        return _body.AsSpan(0, length);
    }

    public void Dispose() => _socket.Dispose();

    private void Send(int sendId, ReadOnlySpan<byte> body)
    {
        Span<byte> frame = stackalloc byte[body.Length + FrameCodec.OutboundBodyOffset];
        FrameCodec.WriteOutbound(body, sendId, frame, _keys);
        _socket.Send(frame);
    }

    private void ReadExactly(Span<byte> into)
    {
        for (var read = 0; read < into.Length;)
        {
            var n = _socket.Receive(into[read..]);
            if (n == 0) throw new IOException("The server closed the connection.");
            read += n;
        }
    }
}
