/*
 * Checks the game server's replies byte by byte: handshake, ping, echo, chat, positions, damaged
 * frames and resume. xUnit builds a new instance for each test, so the constructor starts a fresh
 * server and Dispose stops it; player names and send ids therefore begin anew. A handshake uses
 * send id 0, encoded frames then count up from 1, and raw pings carry no id. To show that
 * something got no reply, a test sends a message that does get one and checks that this answer
 * comes next.
 */
using System.Text;
using Engine.Diagnostics;
using Engine.Net;
using Services.Game;

namespace Services.Tests.Game;

// Both classes count the servers' console warnings, which every server in the process writes to.
[Collection(GameServerConsole.Name)]
public sealed class GameServerTests : IDisposable
{
    private readonly GameServer _server = new(GameClient.Keys);
    private readonly List<string> _warnings = new();

    public GameServerTests()
    {
        // Subscribed before Start so that warnings from the very beginning are caught; Dispose
        // undoes it after the server has stopped.
        EngineConsole.LineWritten += OnLine;
        _server.Start();
    }

    public void Dispose()
    {
        _server.Stop();
        EngineConsole.LineWritten -= OnLine;
    }

    /// <summary>
    /// Takes warnings from any source, so tests match on text and hold the _warnings lock while
    /// reading.
    /// </summary>
    private void OnLine(ConsoleChannel channel, string text, string stack)
    {
        if (channel == ConsoleChannel.Warning) lock (_warnings) _warnings.Add(text);
    }

    private static byte[] Chat(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        return [FrameType.Buff, GameMessage.Chat, (byte)(utf8.Length >> 8), (byte)utf8.Length, .. utf8];
    }

    /// <summary>
    /// `received` says how many of the server's frames the client has had, high byte first: 1
    /// becomes 00 00 00 01. The server replays what came after them.
    /// </summary>
    private static byte[] Resume(int received, byte[] sessionId) =>
        [FrameType.Connect, (byte)(received >> 24), (byte)(received >> 16), (byte)(received >> 8), (byte)received, .. sessionId];

    [Fact]
    public void Handshake_replies_with_a_fresh_session_id_and_send_id_0()
    {
        using var first = new GameClient(_server.Port);
        using var second = new GameClient(_server.Port);

        var a = first.Handshake();
        var b = second.Handshake();

        Assert.NotEqual(a, b);
        first.Send(1, FrameType.Buff, GameMessage.Echo, 0x42);
        Assert.Equal(new byte[] { FrameType.Buff, GameMessage.Echo, 0x42 }, first.Read());
    }

    [Fact]
    public void Every_ping_gets_a_pong()
    {
        using var client = new GameClient(_server.Port);

        // Two three-byte ping frames in one send: the server must cut both out of a single run of
        // bytes.
        client.SendRaw(0x00, 0x01, 0x05, 0x00, 0x01, 0x05);

        Assert.Equal(new byte[] { 0x06 }, client.Read());
        Assert.Equal(new byte[] { 0x06 }, client.Read());
    }

    [Fact]
    public void A_bad_frame_is_dropped_and_logged_and_the_session_goes_on()
    {
        using var client = new GameClient(_server.Port);
        client.Handshake();

        client.Send(2, FrameType.Buff, GameMessage.Echo, 0x01);     // the server expects send id 1
        var corrupt = new byte[7];
        FrameCodec.WriteOutbound([FrameType.Buff, GameMessage.Echo, 0x02], 1, corrupt, GameClient.Keys);
        // Flips one bit after encoding with the correct send id 1, so the damage is the only thing
        // wrong with this frame.
        corrupt[5] ^= 0x40;
        client.SendRaw(corrupt);
        client.SendRaw(0x00, 0x00);                                   // an empty frame
        // Send id 1 is still the expected one, because none of the dropped frames moved the count
        // on.
        client.Send(1, FrameType.Buff, GameMessage.Echo, 0x03);

        Assert.Equal(new byte[] { FrameType.Buff, GameMessage.Echo, 0x03 }, client.Read());
        lock (_warnings)
        {
            // Two matches: the wrong send id shows up as a checksum failure just as the flipped
            // bit does.
            Assert.Equal(2, _warnings.Count(w => w.Contains("checksum does not match", StringComparison.Ordinal)));
            Assert.Single(_warnings, w => w.Contains("frame of length 0", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Data_before_a_handshake_is_not_accepted()
    {
        using var client = new GameClient(_server.Port);

        client.Send(1, FrameType.Buff, GameMessage.Echo, 0x01);
        client.SendRaw(0x00, 0x01, 0x05);

        // The first thing to arrive is the pong, so the echo sent before it went unanswered.
        Assert.Equal(new byte[] { 0x06 }, client.Read());
    }

    /// <summary>
    /// Coordinates are signed 16-bit values, high byte first: -1 becomes FF FF and 300 becomes 01
    /// 2C.
    /// </summary>
    private static byte[] Position(short x, short y) =>
        [FrameType.Buff, GameMessage.Position, (byte)(x >> 8), (byte)x, (byte)(y >> 8), (byte)y];

    /// <summary>
    /// The form in which the server passes a position on, with the sender's name in front. The
    /// length is taken from the character count and its high byte is fixed at 0, so use ASCII names
    /// of at most 255 characters.
    /// </summary>
    private static byte[] PositionOf(string name, short x, short y) =>
        [FrameType.Buff, GameMessage.Position, 0, (byte)name.Length, .. Encoding.UTF8.GetBytes(name), (byte)(x >> 8), (byte)x, (byte)(y >> 8), (byte)y];

    [Fact]
    public void A_position_goes_to_every_other_session_and_a_newcomers_first_report_brings_it_the_others()
    {
        using var alice = new GameClient(_server.Port);
        using var bob = new GameClient(_server.Port);
        // The order of handshakes decides the names: Alice becomes player1 and Bob player2.
        alice.Handshake();
        bob.Handshake();
        alice.Send(1, Position(12, 7));
        Assert.Equal(PositionOf("player1", 12, 7), bob.Read());

        bob.Send(1, Position(-1, 300));
        // The echo marks the end of what Bob's report brought him: if he were sent his own
        // position, it would turn up before this reply.
        bob.Send(2, FrameType.Buff, GameMessage.Echo, 0x09);

        Assert.Equal(PositionOf("player2", -1, 300), alice.Read());
        // Bob's first report brought him Alice's place; he never hears his own.
        Assert.Equal(PositionOf("player1", 12, 7), bob.Read());
        Assert.Equal(new byte[] { FrameType.Buff, GameMessage.Echo, 0x09 }, bob.Read());
    }

    [Fact]
    public void A_position_of_the_wrong_length_is_not_understood()
    {
        using var alice = new GameClient(_server.Port);
        alice.Handshake();

        alice.Send(1, [FrameType.Buff, GameMessage.Position, 0, 1, 0]);
        // Send id 2 is accepted, so a message that was not understood still uses up its id, unlike
        // a frame with a bad checksum.
        alice.Send(2, FrameType.Buff, GameMessage.Echo, 0x01);

        Assert.Equal(new byte[] { FrameType.Buff, GameMessage.Echo, 0x01 }, alice.Read());
        lock (_warnings) Assert.Contains(_warnings, w => w.Contains("message 3 of 5 bytes not understood", StringComparison.Ordinal));
    }

    [Fact]
    public void Chat_is_broadcast_to_every_session_with_the_senders_name()
    {
        using var alice = new GameClient(_server.Port);
        using var bob = new GameClient(_server.Port);
        alice.Handshake();
        bob.Handshake();

        bob.Send(1, Chat("hi all"));

        var atAlice = alice.Read();
        // Chat goes back to its sender too, in the same bytes the others get, whereas a position
        // does not.
        Assert.Equal(atAlice, bob.Read());
        byte[] expected = [FrameType.Buff, GameMessage.Chat, 0x00, 0x07, .. "player2"u8, 0x00, 0x06, .. "hi all"u8];
        Assert.Equal(expected, atAlice);
    }

    [Fact]
    public void A_malformed_chat_line_is_refused()
    {
        using var client = new GameClient(_server.Port);
        client.Handshake();

        client.Send(1, FrameType.Buff, GameMessage.Chat, 0x00, 0x09, 0x41);   // claims 9 bytes of text, has 1
        // The length is right this time, but 0xC3 opens a two-byte sequence and 0x28 cannot
        // continue one.
        client.Send(2, FrameType.Buff, GameMessage.Chat, 0x00, 0x02, 0xC3, 0x28); // not UTF-8
        client.Send(3, FrameType.Buff, GameMessage.Echo);

        Assert.Equal(new byte[] { FrameType.Buff, GameMessage.Echo }, client.Read());
        lock (_warnings) Assert.Equal(2, _warnings.Count(w => w.Contains("not understood", StringComparison.Ordinal)));
    }

    [Fact]
    public void Resume_replies_in_seven_bytes_with_the_last_send_id_and_replays_what_was_missed()
    {
        byte[] sessionId;
        using var other = new GameClient(_server.Port);
        other.Handshake();
        using (var client = new GameClient(_server.Port))
        {
            sessionId = client.Handshake();
            client.Send(1, FrameType.Buff, GameMessage.Echo, 0x01);
            client.Send(2, FrameType.Buff, GameMessage.Echo, 0x02);
            client.Read();
            client.Read();
        }
        other.Send(1, Chat("missed"));
        // Waits for the sender's own copy, so the chat line has been handled before the resume is
        // sent.
        other.Read();

        using var resumed = new GameClient(_server.Port);
        // Claims 1 received frame although both echoes were read, so the second echo must be
        // replayed ahead of the missed chat line.
        resumed.Send(0, Resume(1, sessionId));

        // The server had taken send ids 1 and 2, so it reports 2 and the client goes on with 3.
        // The five bytes here and the two-byte length make the seven.
        Assert.Equal(new byte[] { FrameType.Connect, 0, 0, 0, 2 }, resumed.Read());
        Assert.Equal(new byte[] { FrameType.Buff, GameMessage.Echo, 0x02 }, resumed.Read());
        Assert.Equal(GameMessage.Chat, resumed.Read()[1]);
        resumed.Send(3, FrameType.Buff, GameMessage.Echo, 0x03);
        Assert.Equal(new byte[] { FrameType.Buff, GameMessage.Echo, 0x03 }, resumed.Read());
    }

    [Fact]
    public void Resume_of_an_unknown_session_closes_the_connection()
    {
        using var client = new GameClient(_server.Port);

        // No client has done a handshake on this server, so there is no session to resume.
        client.Send(0, Resume(0, new byte[16]));

        Assert.True(client.ClosedByServer());
    }

    [Fact]
    public void A_resume_moves_the_session_off_its_old_connection()
    {
        using var first = new GameClient(_server.Port);
        var sessionId = first.Handshake();

        using var second = new GameClient(_server.Port);
        // The first connection is still open here; the resume must succeed all the same and the
        // server must close the old one.
        second.Send(0, Resume(0, sessionId));

        Assert.Equal(new byte[] { FrameType.Connect, 0, 0, 0, 0 }, second.Read());
        Assert.True(first.ClosedByServer());
    }
}
