/*
 * Puts a GameServer on the loopback address under load, tight limits and broken input, and checks
 * both that the limit acts and that other clients are still answered. Each test starts its server
 * through Start with the option it exercises and drives it with GameClient or plain sockets. The
 * server's console lines reach OnLine, which stores them under one lock; WaitForLine blocks until
 * a wanted line has come, and Warnings counts matches at once. The wording of those lines is
 * therefore part of what the tests depend on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Diagnostics;
using Engine.Net;
using Services.Game;

namespace Services.Tests.Game;

/// <summary>The game server under many, slow, silent and hostile clients: it stays whole and keeps answering the others.</summary>
// Both classes count the servers' console warnings, which every server in the process writes to.
[Collection(GameServerConsole.Name)]
public sealed class GameServerLimitTests : IDisposable
{
    /// <summary>
    /// A complete frame as sent on the wire: length 1 in two bytes, high byte first, then the type.
    /// It goes out through SendRaw and uses up no send id, so pings can be mixed with numbered
    /// frames.
    /// </summary>
    private static readonly byte[] Ping = [0x00, 0x01, FrameType.Ping];

    /// <summary>
    /// Also the lock for _warnings and the monitor that WaitForLine sleeps on.
    /// </summary>
    private readonly List<string> _lines = new();
    private readonly List<string> _warnings = new();
    private GameServer? _server;

    public GameServerLimitTests() => EngineConsole.LineWritten += OnLine;

    public void Dispose()
    {
        // The handler must come off the static event, which would otherwise keep this instance
        // alive and go on feeding it lines from later tests.
        _server?.Stop();
        EngineConsole.LineWritten -= OnLine;
    }

    private void OnLine(ConsoleChannel channel, string text, string stack)
    {
        if (!text.StartsWith("GAME:", StringComparison.Ordinal)) return;
        lock (_lines)
        {
            _lines.Add(text);
            if (channel == ConsoleChannel.Warning) _warnings.Add(text);
            Monitor.PulseAll(_lines);
        }
    }

    /// <summary>
    /// Looks at all lines since the test began, so one logged before the call counts too.
    /// Monitor.Wait gives up the lock while it sleeps, which lets OnLine add lines. Each new line
    /// starts the 20 seconds afresh, so the limit is on silence between lines, not on the whole
    /// wait.
    /// </summary>
    private void WaitForLine(string part)
    {
        lock (_lines)
            while (!_lines.Any(l => l.Contains(part, StringComparison.Ordinal)))
                Assert.True(Monitor.Wait(_lines, TimeSpan.FromSeconds(20)), $"the server never logged \"{part}\"");
    }

    /// <summary>
    /// Call it once per test: Dispose stops only the server held in _server, so a second call would
    /// leave the first one running.
    /// </summary>
    private GameServer Start(GameServerOptions? options = null)
    {
        _server = new GameServer(GameClient.Keys, 0, options);
        _server.Start();
        return _server;
    }

    private int Warnings(string part)
    {
        lock (_lines) return _warnings.Count(w => w.Contains(part, StringComparison.Ordinal));
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters, and goes high byte first: 30,000 letters x
    /// give 0x75, 0x30. Two bytes can express at most 65,535.
    /// </summary>
    private static byte[] Chat(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        return [FrameType.Buff, GameMessage.Chat, (byte)(utf8.Length >> 8), (byte)utf8.Length, .. utf8];
    }

    /// <summary>
    /// Uses a fresh connection, so it shows that the server still accepts, handshakes, decodes a
    /// numbered frame and answers a ping.
    /// </summary>
    private static void AssertAnswers(int port)
    {
        using var client = new GameClient(port);
        client.Handshake();
        client.Send(1, FrameType.Buff, GameMessage.Echo, 0x07);
        Assert.Equal(new byte[] { FrameType.Buff, GameMessage.Echo, 0x07 }, client.Read());
        client.SendRaw(Ping);
        Assert.Equal(new byte[] { FrameType.Pong }, client.Read());
    }

    [Fact]
    public async Task The_server_survives_100000_connect_and_close_cycles()
    {
        var server = Start();
        const int Workers = 8, Cycles = 100_000;
        var endPoint = new IPEndPoint(IPAddress.Loopback, server.Port);

        await Task.WhenAll(Enumerable.Range(0, Workers).Select(worker => Task.Run(async () =>
        {
            // Each worker starts at its own number and steps by 8, so the workers share the
            // 100,000 cycles without overlap, 12,500 each.
            for (var i = worker; i < Cycles; i += Workers)
            {
                using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                await socket.ConnectAsync(endPoint);
                // Most leave with a reset, which leaves no port waiting on this side; some close politely.
                if (i % 500 != 0) socket.LingerState = new LingerOption(true, 0);
            }
        })));

        AssertAnswers(server.Port);
        Assert.Equal(0, Warnings("after a fault"));
    }

    [Fact]
    public void Clients_that_do_not_read_are_dropped_while_another_clients_pings_are_answered()
    {
        // Two of the 30,000-byte lines fit into 65,536 bytes and a third does not; with the small
        // receive buffers this keeps the number of lines needed low.
        var server = Start(new GameServerOptions { SendQueueBytes = 64 * 1024 });
        var sleepers = Enumerable.Range(0, 5).Select(_ => new GameClient(server.Port, receiveBufferSize: 4096)).ToList();
        try
        {
            foreach (var sleeper in sleepers) sleeper.Handshake();
            using var talker = new GameClient(server.Port);
            talker.Handshake();
            var line = Chat(new string('x', 30_000));

            var sendId = 1;
            while (Warnings("it does not read") < sleepers.Count)
            {
                // Turns a server that never drops the sleepers into a failed test instead of an
                // endless loop.
                Assert.True(sendId < 5000, "the silent clients were never dropped");
                talker.Send(sendId++, line);
                talker.SendRaw(Ping);
                // The talker gets its own line back and then its pong. Reading both in each round
                // proves it is served meanwhile, and keeps it from becoming a client that does not
                // read.
                Assert.Equal(GameMessage.Chat, talker.Read()[1]);
                Assert.Equal(new byte[] { FrameType.Pong }, talker.Read());
            }

            // The sleepers have read nothing since their handshake, so broadcast lines may still
            // lie ahead of the close and must be drained first.
            foreach (var sleeper in sleepers) Assert.True(sleeper.ClosedAfterPendingData());
            talker.SendRaw(Ping);
            Assert.Equal(new byte[] { FrameType.Pong }, talker.Read());
        }
        finally
        {
            foreach (var sleeper in sleepers) sleeper.Dispose();
        }
    }

    [Fact]
    public void A_half_frame_left_open_is_closed_after_the_idle_timeout()
    {
        var server = Start(new GameServerOptions { IdleTimeout = TimeSpan.FromMilliseconds(200) });
        using var idle = new GameClient(server.Port);

        // The header announces 0x20, or 32, bytes and only one follows, so the frame can never be
        // completed.
        idle.SendRaw(0x00, 0x20, FrameType.Buff);

        Assert.True(idle.ClosedByServer());
        Assert.Equal(1, Warnings("no complete frame"));
        AssertAnswers(server.Port);
    }

    [Fact]
    public void A_connection_over_the_cap_is_refused_and_the_others_go_on()
    {
        var server = Start(new GameServerOptions { MaxConnections = 2 });
        using var first = new GameClient(server.Port);
        using var second = new GameClient(server.Port);
        // A finished connect does not prove that the server has taken the connection up yet. The
        // pongs do, so both places are in use before the third client arrives.
        first.SendRaw(Ping);
        second.SendRaw(Ping);
        Assert.Equal(new byte[] { FrameType.Pong }, first.Read());
        Assert.Equal(new byte[] { FrameType.Pong }, second.Read());

        using var third = new GameClient(server.Port);

        Assert.True(third.ClosedByServer());
        Assert.Equal(1, Warnings("connections are open"));
        first.SendRaw(Ping);
        Assert.Equal(new byte[] { FrameType.Pong }, first.Read());
    }

    [Fact]
    public void At_the_session_cap_a_detached_session_makes_room_and_connected_ones_do_not()
    {
        var server = Start(new GameServerOptions { MaxSessions = 2 });
        using var connected = new GameClient(server.Port);
        connected.Handshake();
        byte[] detachedId;
        using (var leaving = new GameClient(server.Port)) detachedId = leaving.Handshake();
        // The server must have noticed the disconnect first; until then both sessions count as
        // connected and the newcomer would be refused.
        WaitForLine("kept for a resume");

        using var newcomer = new GameClient(server.Port);
        newcomer.Handshake();
        using var refused = new GameClient(server.Port);
        // Sent by hand because Handshake waits for a reply, and here the server closes instead.
        refused.Send(0, FrameType.Connect);

        Assert.True(refused.ClosedByServer());
        Assert.Equal(1, Warnings("sessions are connected"));
        using var late = new GameClient(server.Port);
        // A resume request: four bytes for what the client has received, here 0, then the session
        // id. It fails because the newcomer took the detached session's place.
        late.Send(0, [FrameType.Connect, 0, 0, 0, 0, .. detachedId]);
        Assert.True(late.ClosedByServer());
    }

    [Fact]
    public void A_detached_session_past_its_lifetime_cannot_be_resumed()
    {
        // With a lifetime of zero the session has expired as soon as it is detached, so no waiting
        // is needed.
        var server = Start(new GameServerOptions { DetachedSessionLifetime = TimeSpan.Zero });
        byte[] sessionId;
        using (var leaving = new GameClient(server.Port)) sessionId = leaving.Handshake();
        WaitForLine("kept for a resume");

        using var late = new GameClient(server.Port);
        late.Send(0, [FrameType.Connect, 0, 0, 0, 0, .. sessionId]);

        Assert.True(late.ClosedByServer());
        Assert.Equal(1, Warnings("resume of an unknown session refused"));
    }

    [Fact]
    public void A_detached_session_keeps_only_its_newest_frames_up_to_the_cap()
    {
        var server = Start(new GameServerOptions { BacklogFrames = 2 });
        byte[] sessionId;
        using (var leaving = new GameClient(server.Port)) sessionId = leaving.Handshake();
        WaitForLine("kept for a resume");
        using var talker = new GameClient(server.Port);
        talker.Handshake();
        for (var i = 1; i <= 3; i++)
        {
            talker.Send(i, Chat("line " + i));
            // Getting its own copy back shows that the server has handled the line, so all three
            // precede the resume.
            talker.Read();
        }

        using var resumed = new GameClient(server.Port);
        resumed.Send(0, [FrameType.Connect, 0, 0, 0, 0, .. sessionId]);

        // The four zeros are the last send id the server took from this session, which sent only
        // its handshake. Of three missed lines a cap of 2 keeps the second and third, and the log
        // reports the one given up.
        Assert.Equal(new byte[] { FrameType.Connect, 0, 0, 0, 0 }, resumed.Read());
        Assert.EndsWith("line 2", Encoding.UTF8.GetString(resumed.Read()));
        Assert.EndsWith("line 3", Encoding.UTF8.GetString(resumed.Read()));
        WaitForLine("1 no longer kept");
    }

    [Fact]
    public void Garbage_on_the_accept_and_frame_path_leaves_the_server_answering()
    {
        var server = Start(new GameServerOptions { IdleTimeout = TimeSpan.FromMilliseconds(500) });
        // The fixed seed produces the same bytes in each run, so a failure can be repeated.
        var random = new Random(1515);
        for (var round = 0; round < 300; round++)
        {
            using var client = new GameClient(server.Port);
            if (round % 3 == 0) client.Handshake();
            var garbage = new byte[random.Next(0, 4000)];
            random.NextBytes(garbage);
            // Some rounds start with a believable length field so the frame path, not only the cutter, sees the bytes.
            if (round % 2 == 0 && garbage.Length > 2)
            {
                garbage[0] = 0;
                // With the first byte 0, this byte alone is the length, from 3 to 254 because the
                // upper bound is exclusive. Even rounds get it and every third round has a
                // handshake, so both kinds of input arrive with and without a session.
                garbage[1] = (byte)random.Next(3, 255);
            }
            client.SendRaw(garbage);
        }

        AssertAnswers(server.Port);
        Assert.Equal(0, Warnings("after a fault"));
    }
}
