using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Engine.Diagnostics;
using Engine.Net;

namespace Services.Game;

/// <summary>
/// The local game server on 127.0.0.1. It speaks the client's framed protocol:
/// a handshake gets a fresh 16-byte session id and the last send id seen; a
/// resume gets the 7-byte reply and every kept frame the client missed; every
/// ping gets a pong; every client frame is checked and unmasked with the shared
/// frame keys, and a bad one is dropped and logged. Data frames carry the sample
/// game's messages (<see cref="GameMessage"/>). Port 0 picks a free port.
/// </summary>
public sealed class GameServer : IDisposable
{
    public const int SessionIdSize = 16;

    private static readonly TimeSpan DetachedSessionLifetime = TimeSpan.FromMinutes(10);

    private readonly int _requestedPort;
    private readonly Dictionary<string, GameSession> _sessions = new();
    private readonly List<GameConnection> _connections = new();
    private readonly List<Thread> _threads = new();
    private TcpListener? _listener;
    private int _connectionCount;
    private int _playerCount;

    public GameServer(FrameKeys keys, int port = 0)
    {
        Keys = keys;
        _requestedPort = port;
    }

    public FrameKeys Keys { get; }

    /// <summary>The port the server listens on, once started.</summary>
    public int Port { get; private set; }

    internal Lock Gate { get; } = new();

    public void Start()
    {
        if (_listener != null) throw new InvalidOperationException("The game server is already running.");
        var listener = new TcpListener(IPAddress.Loopback, _requestedPort);
        listener.Start();
        _listener = listener;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var accept = new Thread(() => AcceptLoop(listener)) { IsBackground = true, Name = "game accept" };
        accept.Start();
        lock (Gate) _threads.Add(accept);
        Log($"listening on 127.0.0.1:{Port}");
    }

    /// <summary>Stops listening and closes every connection.</summary>
    public void Stop()
    {
        TcpListener? listener;
        lock (Gate)
        {
            listener = _listener;
            _listener = null;
        }
        if (listener == null) return;
        listener.Stop();
        DropConnections();
        Thread[] threads;
        lock (Gate) threads = _threads.ToArray();
        foreach (var thread in threads) thread.Join(TimeSpan.FromSeconds(5));
        Log("stopped");
    }

    public void Dispose() => Stop();

    /// <summary>Closes every connection as a network fault would; the sessions stay and can be resumed.</summary>
    public void DropConnections()
    {
        GameConnection[] connections;
        lock (Gate) connections = _connections.ToArray();
        foreach (var connection in connections) connection.Close();
    }

    internal void Log(string text) => EngineConsole.Log("GAME: " + text);

    /// <summary>A new session for the connection, answered with its id and send id 0.</summary>
    internal GameSession Handshake(GameConnection connection, GameSession? current)
    {
        PruneDetachedSessions();
        var session = new GameSession(RandomNumberGenerator.GetBytes(SessionIdSize), "player" + ++_playerCount);
        _sessions.Add(Convert.ToHexString(session.Id), session);
        Attach(connection, current, session);
        var reply = new byte[2 + 1 + SessionIdSize + 4];
        BinaryPrimitives.WriteUInt16BigEndian(reply, (ushort)(reply.Length - 2));
        reply[2] = FrameType.Connect;
        session.Id.CopyTo(reply, 3);
        BinaryPrimitives.WriteInt32BigEndian(reply.AsSpan(3 + SessionIdSize), session.LastSendId);
        connection.Send(reply);
        Log($"{connection.Label}: handshake, {session.Name}");
        return session;
    }

    /// <summary>Moves a known session to the connection and sends what it missed; null when the session is unknown.</summary>
    internal GameSession? Resume(GameConnection connection, GameSession? current, ReadOnlySpan<byte> sessionId, int received)
    {
        if (!_sessions.TryGetValue(Convert.ToHexString(sessionId), out var session))
        {
            EngineConsole.Warning($"GAME: {connection.Label}: resume of an unknown session refused");
            return null;
        }
        Attach(connection, current, session);
        var reply = new byte[2 + 1 + 4];
        BinaryPrimitives.WriteUInt16BigEndian(reply, 5);
        reply[2] = FrameType.Connect;
        BinaryPrimitives.WriteInt32BigEndian(reply.AsSpan(3), session.LastSendId);
        connection.Send(reply);
        var lost = session.Replay(received);
        Log($"{connection.Label}: resumed {session.Name} at send id {session.LastSendId}, client had {received} of {session.SentCount} frames" +
            (lost > 0 ? $", {lost} no longer kept" : ""));
        return session;
    }

    internal void HandleMessage(GameSession session, ReadOnlySpan<byte> body)
    {
        var kind = body.Length > 1 ? body[1] : (byte)0;
        switch (kind)
        {
            case GameMessage.Echo:
                session.Deliver(InboundFrame(body));
                break;
            case GameMessage.Chat when TryReadText(body[2..], out var text):
                Broadcast(ChatBody(session.Name, text));
                break;
            default:
                EngineConsole.Warning($"GAME: {session.Name}: message {kind} of {body.Length} bytes not understood");
                break;
        }
    }

    internal void Detach(GameConnection connection, GameSession? session)
    {
        _connections.Remove(connection);
        if (session?.Connection != connection) return;
        session.Connection = null;
        session.DetachedAt = DateTime.UtcNow;
        Log($"{connection.Label}: closed, {session.Name} kept for a resume");
    }

    private void Attach(GameConnection connection, GameSession? current, GameSession session)
    {
        if (current != null && current != session && current.Connection == connection)
        {
            current.Connection = null;
            current.DetachedAt = DateTime.UtcNow;
        }
        if (session.Connection != null && session.Connection != connection) session.Connection.Close();
        session.Connection = connection;
    }

    private void Broadcast(byte[] body)
    {
        if (body.Length > FrameCodec.MaxLength)
        {
            EngineConsole.Warning("GAME: a chat line too long for one frame was dropped");
            return;
        }
        var frame = InboundFrame(body);
        foreach (var session in _sessions.Values) session.Deliver(frame);
    }

    private void PruneDetachedSessions()
    {
        var now = DateTime.UtcNow;
        foreach (var (key, session) in _sessions.ToArray())
            if (session.Connection == null && now - session.DetachedAt > DetachedSessionLifetime) _sessions.Remove(key);
    }

    private void AcceptLoop(TcpListener listener)
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = listener.AcceptSocket();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            lock (Gate)
            {
                if (_listener != listener)
                {
                    // Accepted while stopping: the connection list has already been closed.
                    socket.Dispose();
                    return;
                }
                var connection = new GameConnection(this, socket, ++_connectionCount);
                _connections.Add(connection);
                _threads.RemoveAll(t => !t.IsAlive);
                _threads.Add(connection.Start());
                Log($"{connection.Label}: from {socket.RemoteEndPoint}");
            }
        }
    }

    private static byte[] InboundFrame(ReadOnlySpan<byte> body)
    {
        var frame = new byte[FrameCodec.LengthSize + body.Length];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)body.Length);
        body.CopyTo(frame.AsSpan(FrameCodec.LengthSize));
        return frame;
    }

    private static byte[] ChatBody(string sender, string text)
    {
        var name = Encoding.UTF8.GetBytes(sender);
        var line = Encoding.UTF8.GetBytes(text);
        var body = new byte[2 + 2 + name.Length + 2 + line.Length];
        body[0] = FrameType.Buff;
        body[1] = GameMessage.Chat;
        BinaryPrimitives.WriteUInt16BigEndian(body.AsSpan(2), (ushort)name.Length);
        name.CopyTo(body, 4);
        BinaryPrimitives.WriteUInt16BigEndian(body.AsSpan(4 + name.Length), (ushort)line.Length);
        line.CopyTo(body, 6 + name.Length);
        return body;
    }

    /// <summary>A 16-bit byte count and that many bytes of UTF-8, filling the rest of the body.</summary>
    private static bool TryReadText(ReadOnlySpan<byte> field, out string text)
    {
        text = "";
        if (field.Length < 2) return false;
        var count = BinaryPrimitives.ReadUInt16BigEndian(field);
        if (field.Length != 2 + count) return false;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(field.Slice(2, count));
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }
}
