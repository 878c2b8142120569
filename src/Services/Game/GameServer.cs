using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Engine.Diagnostics;
using Engine.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Services.Game;

/// <summary>
/// The local game server on 127.0.0.1. It speaks the client's framed protocol:
/// a handshake gets a fresh 16-byte session id and the last send id seen; a
/// resume gets the 7-byte reply and every kept frame the client missed; every
/// ping gets a pong; every client frame is checked and unmasked with the shared
/// frame keys, and a bad one is dropped and logged. Data frames carry the sample
/// game's messages (<see cref="GameMessage"/>). Port 0 picks a free port.
/// Connections are served by Kestrel's connection layer; the limits that keep
/// the server whole under many or hostile clients are in <see cref="Options"/>.
/// </summary>
public sealed class GameServer : IDisposable
{
    public const int SessionIdSize = 16;

    private readonly int _requestedPort;
    private readonly Dictionary<string, GameSession> _sessions = new();
    private readonly HashSet<GameConnection> _connections = new();
    private WebApplication? _app;
    private int _playerCount;
    private DateTime _nextPrune;

    public GameServer(FrameKeys keys, int port = 0, GameServerOptions? options = null)
    {
        Keys = keys;
        _requestedPort = port;
        Options = options ?? new GameServerOptions();
    }

    public FrameKeys Keys { get; }

    public GameServerOptions Options { get; }

    /// <summary>The port the server listens on, once started.</summary>
    public int Port { get; private set; }

    internal Lock Gate { get; } = new();

    /// <summary>Connections open now.</summary>
    public int ConnectionCount
    {
        get
        {
            lock (Gate) return _connections.Count;
        }
    }

    /// <summary>Sessions kept now, connected or waiting for a resume.</summary>
    public int SessionCount
    {
        get
        {
            lock (Gate) return _sessions.Count;
        }
    }

    /// <summary>Starts listening on 127.0.0.1; a port that is taken fails with a <see cref="SocketException"/>.</summary>
    public void Start()
    {
        lock (Gate)
            if (_app != null) throw new InvalidOperationException("The game server is already running.");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton(new GameConnectionHandler(this));
        builder.WebHost.ConfigureKestrel(kestrel =>
            kestrel.Listen(IPAddress.Loopback, _requestedPort, listen => listen.UseConnectionHandler<GameConnectionHandler>()));
        var app = builder.Build();
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            var socketError = (e.InnerException?.InnerException as SocketException)?.SocketErrorCode ?? SocketError.AddressAlreadyInUse;
            throw new SocketException((int)socketError, e.Message);
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
        lock (Gate) _app = app;
        Log($"listening on 127.0.0.1:{Port}");
    }

    /// <summary>Stops listening and closes every connection.</summary>
    public void Stop()
    {
        WebApplication? app;
        lock (Gate)
        {
            app = _app;
            _app = null;
        }
        if (app == null) return;
        DropConnections();
        using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            app.StopAsync(patience.Token).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Log("stopped");
    }

    public void Dispose() => Stop();

    /// <summary>Closes every connection as a network fault would; the sessions stay and can be resumed.</summary>
    public void DropConnections()
    {
        GameConnection[] connections;
        lock (Gate) connections = _connections.ToArray();
        foreach (var connection in connections) connection.Abort();
    }

    /// <summary>Counts a new connection in; false when the server is stopping.</summary>
    internal bool Register(GameConnection connection)
    {
        lock (Gate)
        {
            if (_app == null) return false;
            _connections.Add(connection);
            return true;
        }
    }

    internal void Log(string text) => EngineConsole.Log("GAME: " + text);

    /// <summary>A line about one connection: at debug level, so a crowd of clients does not flood the console.</summary>
    internal void Trace(string text) => EngineConsole.Debug("GAME: " + text);

    /// <summary>A new session for the connection, answered with its id and send id 0; null when the session cap is reached.</summary>
    internal GameSession? Handshake(GameConnection connection, GameSession? current)
    {
        PruneDetachedSessions();
        if (_sessions.Count >= Options.MaxSessions && !EvictOldestDetached())
        {
            EngineConsole.Warning($"GAME: {connection.Label}: handshake refused: {Options.MaxSessions} sessions are connected");
            return null;
        }
        var session = new GameSession(RandomNumberGenerator.GetBytes(SessionIdSize), "player" + ++_playerCount, Options);
        _sessions.Add(Convert.ToHexString(session.Id), session);
        Attach(connection, current, session);
        var reply = new byte[2 + 1 + SessionIdSize + 4];
        BinaryPrimitives.WriteUInt16BigEndian(reply, (ushort)(reply.Length - 2));
        reply[2] = FrameType.Connect;
        session.Id.CopyTo(reply, 3);
        BinaryPrimitives.WriteInt32BigEndian(reply.AsSpan(3 + SessionIdSize), session.LastSendId);
        connection.Send(reply);
        Trace($"{connection.Label}: handshake, {session.Name}");
        return session;
    }

    /// <summary>Moves a known session to the connection and sends what it missed; null when the session is unknown.</summary>
    internal GameSession? Resume(GameConnection connection, GameSession? current, ReadOnlySpan<byte> sessionId, int received)
    {
        var key = Convert.ToHexString(sessionId);
        if (_sessions.TryGetValue(key, out var session) && IsExpired(session, DateTime.UtcNow))
        {
            _sessions.Remove(key);
            session = null;
        }
        if (session == null)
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
        Trace($"{connection.Label}: resumed {session.Name} at send id {session.LastSendId}, client had {received} of {session.SentCount} frames" +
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
            case GameMessage.Position when body.Length == 6:
                HandlePosition(session, BinaryPrimitives.ReadInt16BigEndian(body[2..]), BinaryPrimitives.ReadInt16BigEndian(body[4..]));
                break;
            default:
                EngineConsole.Warning($"GAME: {session.Name}: message {kind} of {body.Length} bytes not understood");
                break;
        }
    }

    private void HandlePosition(GameSession session, short x, short y)
    {
        var first = session.Position == null;
        session.Position = (x, y);
        var frame = InboundFrame(PositionBody(session.Name, x, y));
        foreach (var other in _sessions.Values)
        {
            if (other == session) continue;
            other.Deliver(frame);
            if (first && other.Position is { } at) session.Deliver(InboundFrame(PositionBody(other.Name, at.X, at.Y)));
        }
    }

    internal void Detach(GameConnection connection, GameSession? session)
    {
        _connections.Remove(connection);
        if (session?.Connection != connection) return;
        session.Connection = null;
        session.DetachedAt = DateTime.UtcNow;
        Trace($"{connection.Label}: closed, {session.Name} kept for a resume");
        PruneDetachedSessions();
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

    // At most once a second: a client that connects and leaves in a loop must not make every connection walk all sessions.
    private void PruneDetachedSessions()
    {
        var now = DateTime.UtcNow;
        if (now < _nextPrune) return;
        _nextPrune = now + TimeSpan.FromTicks(Math.Min(TimeSpan.TicksPerSecond, Options.DetachedSessionLifetime.Ticks));
        foreach (var (key, session) in _sessions.ToArray())
            if (IsExpired(session, now)) _sessions.Remove(key);
    }

    private bool IsExpired(GameSession session, DateTime now) =>
        session.Connection == null && now - session.DetachedAt >= Options.DetachedSessionLifetime;

    /// <summary>Makes room for one session by forgetting the one that has waited longest for a resume.</summary>
    private bool EvictOldestDetached()
    {
        string? oldest = null;
        var since = DateTime.MaxValue;
        foreach (var (key, session) in _sessions)
        {
            if (session.Connection != null || session.DetachedAt >= since) continue;
            oldest = key;
            since = session.DetachedAt;
        }
        if (oldest == null) return false;
        Log($"{_sessions[oldest].Name} forgotten to make room for a new session");
        _sessions.Remove(oldest);
        return true;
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

    private static byte[] PositionBody(string sender, short x, short y)
    {
        var name = Encoding.UTF8.GetBytes(sender);
        var body = new byte[2 + 2 + name.Length + 4];
        body[0] = FrameType.Buff;
        body[1] = GameMessage.Position;
        BinaryPrimitives.WriteUInt16BigEndian(body.AsSpan(2), (ushort)name.Length);
        name.CopyTo(body, 4);
        BinaryPrimitives.WriteInt16BigEndian(body.AsSpan(4 + name.Length), x);
        BinaryPrimitives.WriteInt16BigEndian(body.AsSpan(6 + name.Length), y);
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
