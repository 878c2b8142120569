using System.Buffers.Binary;
using System.Net.Sockets;
using Engine.Diagnostics;
using Engine.Net;

namespace Services.Game;

/// <summary>
/// One client connection of the game server: a reader thread cuts the client's
/// frames, checks and unmasks them, and answers; sends are synchronous under a
/// per-connection lock. Frames are handled under the server's lock, so sessions
/// see one frame at a time.
/// </summary>
internal sealed class GameConnection
{
    private const int HandshakeBodySize = 1;
    private const int ResumeBodySize = 1 + 4 + GameServer.SessionIdSize;

    private static readonly byte[] Pong = [0x00, 0x01, FrameType.Pong];

    private readonly GameServer _server;
    private readonly Socket _socket;
    private readonly Lock _sendLock = new();
    private readonly byte[] _buffer = new byte[2 * 65536];
    private GameSession? _session;
    private volatile bool _closed;

    public GameConnection(GameServer server, Socket socket, int number)
    {
        _server = server;
        _socket = socket;
        Label = "connection " + number;
        _socket.NoDelay = true;
        _socket.SendTimeout = 5000;
    }

    public string Label { get; }

    public Thread Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "game " + Label };
        thread.Start();
        return thread;
    }

    public void Send(ReadOnlySpan<byte> frame)
    {
        if (_closed) return;
        try
        {
            lock (_sendLock) _socket.Send(frame);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Close();
        }
    }

    /// <summary>Ends the connection; the reader thread then lets its session go (the session stays for a resume).</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already gone.
        }
        _socket.Close();
    }

    private void Run()
    {
        var length = 0;
        try
        {
            while (!_closed)
            {
                var read = _socket.Receive(_buffer.AsSpan(length));
                if (read == 0) break;
                length += read;
                var start = 0;
                int frameLength;
                while ((frameLength = FrameCodec.CompleteFrameLength(_buffer.AsSpan(start, length - start))) >= 0)
                {
                    var frame = _buffer.AsSpan(start, FrameCodec.LengthSize + frameLength);
                    start += frame.Length;
                    lock (_server.Gate) HandleFrame(frame);
                }
                _buffer.AsSpan(start, length - start).CopyTo(_buffer);
                length -= start;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The client went away or the server dropped the connection.
        }
        finally
        {
            Close();
            lock (_server.Gate) _server.Detach(this, _session);
        }
    }

    private void HandleFrame(Span<byte> frame)
    {
        var length = frame.Length - FrameCodec.LengthSize;
        if (length == 1 && frame[FrameCodec.LengthSize] == FrameType.Ping)
        {
            Send(Pong);
            return;
        }
        if (length <= FrameCodec.ChecksumSize)
        {
            Drop($"a frame of length {length}");
            return;
        }
        if (!TryOpen(frame, out var sendId))
        {
            Drop("a frame whose checksum does not match (or that came before a handshake)");
            return;
        }
        var body = frame[FrameCodec.OutboundBodyOffset..];
        if (sendId == 0)
        {
            HandleConnect(body);
            return;
        }
        _session!.LastSendId = sendId;
        if (body[0] == FrameType.Buff) _server.HandleMessage(_session, body);
        else _server.Log($"{Label}: a frame of type {body[0]} ignored");
    }

    /// <summary>
    /// Unmasks the frame with the session's next send id, or else with id 0 as a
    /// handshake or resume request; false when neither checks out.
    /// </summary>
    private bool TryOpen(Span<byte> frame, out int sendId)
    {
        if (_session != null)
        {
            sendId = _session.LastSendId + 1;
            var checksum = BinaryPrimitives.ReadUInt16BigEndian(frame[FrameCodec.LengthSize..]);
            if (FrameCodec.OpenOutbound(frame, sendId, _server.Keys)) return true;
            FrameCodec.SealOutbound(frame, sendId, _server.Keys);
            BinaryPrimitives.WriteUInt16BigEndian(frame[FrameCodec.LengthSize..], checksum);
        }
        sendId = 0;
        return FrameCodec.OpenOutbound(frame, 0, _server.Keys) && frame[FrameCodec.OutboundBodyOffset] == FrameType.Connect;
    }

    private void HandleConnect(Span<byte> body)
    {
        if (body.Length == HandshakeBodySize)
        {
            _session = _server.Handshake(this, _session);
            return;
        }
        if (body.Length != ResumeBodySize)
        {
            Drop($"a connect frame of {body.Length} bytes");
            return;
        }
        var received = BinaryPrimitives.ReadInt32BigEndian(body[1..]);
        var session = _server.Resume(this, _session, body[5..], received);
        if (session == null) Close();
        else _session = session;
    }

    private void Drop(string what) => EngineConsole.Warning($"GAME: {Label}: dropped {what}");
}
