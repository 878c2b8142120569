using System.Buffers;
using System.Buffers.Binary;
using Client;
using Engine.Diagnostics;
using Engine.Net;
using Framework.Diag;
using Framework.Platform;

namespace Framework.Net;

/// <summary>
/// One logical connection to a game server as the scripts see it: handshake,
/// resume, data frames numbered by send id, heartbeats, draining what was
/// received, close. It owns its transport, its receive buffer, the session id
/// the server handed out and the two counters that resuming rests on. The
/// scripts decide when each call happens; all run on the main thread, and the
/// callbacks (data frames to the scripts, heartbeat answers) run inside
/// <see cref="ReceiveAll"/>.
/// </summary>
[ScriptVisible]
public sealed class ProtoLayer
{
    /// <summary>
    /// Room for the largest legal frame (65537 bytes) and a full read behind it:
    /// a buffer of only 64 KiB could never complete a frame of length 65535.
    /// </summary>
    internal const int RECV_BUFFER_SIZE = 2 * 65536;

    private const int HANDSHAKE_REPLY_LENGTH = 21;
    private const int RESUME_REPLY_LENGTH = 5;
    private const int SESSION_ID_SIZE = 16;

    private static readonly byte[] ConnectBody = [FrameType.Connect];

    private readonly byte[] _heartPack = [0x00, 0x01, FrameType.Ping];
    private Action? _heartbeatCallback;

    // Bytes at the front of recvBuf that the frame walk has already handled; they
    // are cut away once per walk, or before anything else touches the buffer.
    private int _consumed;

    /// <summary>The connection.</summary>
    public SocketLayer? client = new();

    /// <summary>Session id from the handshake reply; none before it and after <c>Close(true)</c>.</summary>
    public byte[]? guid;

    /// <summary>Which server this layer serves; handed to the scripts with every data frame.</summary>
    public byte SocketNameType;

    internal readonly byte[] recvBuf = new byte[RECV_BUFFER_SIZE];

    /// <summary>Valid bytes at the front of <see cref="recvBuf"/>.</summary>
    internal int recvLen;

    /// <summary>Send id of the last data frame; the next one uses this + 1.</summary>
    internal int m_sendPackID;

    /// <summary>Frames received since the handshake, heartbeats excluded.</summary>
    internal int m_recvPackId;

    public void SetType(byte socketNameType)
    {
        SocketNameType = socketNameType;
        if (client != null) client.SocketNameType = socketNameType;
    }

    public void SetHeartBeatCallback(Action callback) => _heartbeatCallback = callback;

    /// <summary>Sends the handshake request (body 0x02, send id 0), dropping anything buffered.</summary>
    public void DoConnect()
    {
        Log.Debug("Proto DoConnect,type:" + SocketNameType);
        ResetBuffer();
        client?.SendBytes(CProto.WrapperBytes(ConnectBody, 0));
        Log.Debug("Proto 发送了connect数据帧");
    }

    /// <summary>0 while waiting, 1 when another frame came first (it stays buffered), 2 when the handshake is done.</summary>
    public int DoCheckConnectBack()
    {
        Log.Debug("Proto DoConnect 接收字节,type:" + SocketNameType);
        RecvBytes();
        var length = CProto.UnWrapperBytes(recvBuf, recvLen);
        m_recvPackId = 0;
        if (length < 0) return 0;
        // A shorter connect frame has no room for the session id and send id.
        if (length < HANDSHAKE_REPLY_LENGTH || recvBuf[CProto.PackHeadSize] != FrameType.Connect) return 1;
        guid = recvBuf.AsSpan(3, SESSION_ID_SIZE).ToArray();
        m_sendPackID = BinaryPrimitives.ReadInt32BigEndian(recvBuf.AsSpan(3 + SESSION_ID_SIZE));
        Consume(CProto.PackHeadSize + length);
        return 2;
    }

    /// <summary>Sends the resume request: how many frames arrived, and the session id.</summary>
    public void DoReconnect()
    {
        Log.Debug("Proto DoReconnect,type:" + SocketNameType);
        ResetBuffer();
        var sessionId = guid ?? throw new InvalidOperationException("The session has no id to resume; handshake first.");
        using var body = new MemoryStream(1 + 4 + sessionId.Length);
        body.WriteByte(FrameType.Connect);
        CProto.Encoder(body, m_recvPackId);
        body.Write(sessionId);
        client?.SendBytes(CProto.WrapperBytes(body.ToArray(), 0));
        Log.Debug("Proto 发送 connect数据帧 m_guid长度：" + sessionId.Length + " 摘要：" + CredentialHash.Short(sessionId));
    }

    /// <summary>0 while waiting, 1 when another frame came first (it stays buffered), 2 when resumed.</summary>
    public int DoCheckReconnectBack()
    {
        Log.Debug("Proto DoReconnect 接收字节,type:" + SocketNameType);
        RecvBytes();
        var length = CProto.UnWrapperBytes(recvBuf, recvLen);
        if (length < 0) return 0;
        if (length != RESUME_REPLY_LENGTH || recvBuf[CProto.PackHeadSize] != FrameType.Connect) return 1;
        m_sendPackID = BinaryPrimitives.ReadInt32BigEndian(recvBuf.AsSpan(3));
        Consume(CProto.PackHeadSize + RESUME_REPLY_LENGTH);
        return 2;
    }

    /// <summary>
    /// Reads everything the socket has waiting and handles every complete frame:
    /// data frames go to the scripts and are counted with the other non-heartbeat
    /// frames; each pong calls the heartbeat callback. A frame of length 0 fails
    /// after it has been consumed.
    /// </summary>
    public void ReceiveAll()
    {
        int read;
        do
        {
            read = RecvBytes();
            HandleFrames();
        }
        while (read > 0);
    }

    public void SendBytes(byte[] body) => SendBytes2(body);

    /// <summary>Sends one data frame with the next send id and returns that id (0 when there is no transport).</summary>
    public int SendBytes2(byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var transport = client;
        if (transport == null) return 0;
        var sendId = m_sendPackID + 1;
        var frame = ArrayPool<byte>.Shared.Rent(body.Length + FrameCodec.OutboundBodyOffset);
        int size;
        try
        {
            size = CProto.WriteFrame(body, sendId, frame);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(frame);
            throw;
        }
        // The id is spent even when the transport drops the frame for want of a connection.
        m_sendPackID = sendId;
        transport.SendFrame(frame, size, pooled: true);
        return m_sendPackID;
    }

    /// <summary>Sends the 3-byte heartbeat frame; it carries no send id.</summary>
    public void SendHeartbeat() => client?.SendBytesAsync(_heartPack);

    /// <summary>Closes the transport (which can connect again); with <paramref name="resetConnect"/> also forgets the session.</summary>
    public void Close(bool resetConnect)
    {
        client?.Close();
        ResetBuffer();
        if (!resetConnect) return;
        guid = null;
        m_sendPackID = 0;
        m_recvPackId = 0;
    }

    /// <summary>Kept for the scripts, which call it at shutdown; a layer holds nothing shared.</summary>
    public static void Destroy()
    {
    }

    /// <summary>Walks every complete frame in the buffer, then cuts the handled ones away.</summary>
    internal void HandleFrames()
    {
        try
        {
            while (recvLen - _consumed > 0)
            {
                var type = CProto.TakeFrame(recvBuf, ref _consumed, recvLen, SocketNameType);
                if (type < 0) break;
                if (type == FrameType.Ping) continue;
                if (type == FrameType.Pong) _heartbeatCallback?.Invoke();
                else m_recvPackId++;
            }
        }
        finally
        {
            Compact();
        }
    }

    /// <summary>
    /// One socket read appended to the buffer, as much as there is room for;
    /// returns the byte count. What does not fit stays in the socket for the next
    /// turn of the receive loop, after the complete frames have made room: the
    /// buffer holds the largest frame twice, so a burst never stalls the stream.
    /// </summary>
    private int RecvBytes()
    {
        Compact();
        var read = client?.Receive(recvBuf.AsSpan(recvLen)) ?? 0;
        recvLen += read;
        return read;
    }

    private void Consume(int count)
    {
        Compact();
        recvBuf.AsSpan(count, recvLen - count).CopyTo(recvBuf);
        recvLen -= count;
    }

    private void Compact()
    {
        if (_consumed == 0) return;
        recvBuf.AsSpan(_consumed, recvLen - _consumed).CopyTo(recvBuf);
        recvLen -= _consumed;
        _consumed = 0;
    }

    private void ResetBuffer()
    {
        recvLen = 0;
        _consumed = 0;
    }
}
