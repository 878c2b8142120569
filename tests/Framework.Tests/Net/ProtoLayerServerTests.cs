/*
 * Runs real ProtoLayer clients over loopback against a GameServer started for each test. Connect
 * opens the socket, Handshaken adds the session handshake, and the tests then send Echo or Chat
 * bodies and poll ReceiveAll until the replies show up in the inbox. All clients of a test deliver
 * into the same inbox, so the socket type given to SetType is what tells their messages apart.
 */
using System.Text;
using Engine.Net;
using Framework.Net;
using Framework.Platform;
using Services.Game;

namespace Framework.Tests.Net;

/// <summary>The whole client stack against the real local game server.</summary>
public sealed class ProtoLayerServerTests : IDisposable
{
    private readonly GameServer _server = new(FrameKeys.FromSettings(BuildSettings.Current));
    private readonly ScriptInbox _inbox = new();

    public ProtoLayerServerTests() => _server.Start();

    public void Dispose()
    {
        _inbox.Dispose();
        _server.Stop();
    }

    /// <summary>
    /// Passing an existing layer reconnects it and leaves its session fields for a later
    /// DoReconnect; with null a new layer is made.
    /// </summary>
    private ProtoLayer Connect(ProtoLayer? layer = null)
    {
        layer ??= new ProtoLayer();
        // Three states: null while pending, then true or false, so a refused connection ends the
        // wait and fails on the assertion instead of timing out.
        var outcome = (bool?)null;
        layer.client!.SetConnectCallback(ok => outcome = ok);
        layer.client.Connect("127.0.0.1", _server.Port, false);
        Eventually.Until(() => outcome != null, layer.client.Update, "the connect outcome");
        Assert.True(outcome);
        return layer;
    }

    /// <summary>
    /// DoCheckConnectBack is polled because it answers 2 only when the whole reply is in.
    /// </summary>
    private ProtoLayer Handshaken(byte socketType = 1)
    {
        var layer = Connect();
        layer.SetType(socketType);
        layer.DoConnect();
        Eventually.Until(() => layer.DoCheckConnectBack() == 2, what: "the handshake");
        return layer;
    }

    private static byte[] Echo(int n) => [FrameType.Buff, GameMessage.Echo, (byte)(n >> 8), (byte)n];

    private static byte[] Chat(string text)
    {
        // The length prefix counts UTF-8 bytes, not characters: "hello, 世界" is 9 characters but 13
        // bytes.
        var utf8 = Encoding.UTF8.GetBytes(text);
        return [FrameType.Buff, GameMessage.Chat, (byte)(utf8.Length >> 8), (byte)utf8.Length, .. utf8];
    }

    private static string ChatLine(byte[] body)
    {
        Assert.Equal(GameMessage.Chat, body[1]);
        // Two big-endian lengths, each followed by its text: with a 7-byte name and a 5-byte text,
        // the text length is at 11, the text at 13, and the body ends at 18.
        var nameLength = body[2] << 8 | body[3];
        var name = Encoding.UTF8.GetString(body, 4, nameLength);
        var textLength = body[4 + nameLength] << 8 | body[5 + nameLength];
        Assert.Equal(body.Length, 6 + nameLength + textLength);
        return name + ": " + Encoding.UTF8.GetString(body, 6 + nameLength, textLength);
    }

    [Fact]
    public void Handshake_gives_a_fresh_session_and_echo_comes_back_through_the_scripts_slot()
    {
        var first = Handshaken();
        var second = Handshaken();

        Assert.Equal(16, first.guid!.Length);
        Assert.NotEqual(first.guid, second.guid);
        // A new session starts at 0, so the first send below returns 1.
        Assert.Equal(0, first.m_sendPackID);

        Assert.Equal(1, first.SendBytes2(Echo(1)));
        Eventually.Until(() => _inbox.Messages.Count == 1, first.ReceiveAll, "the echo");
        Assert.Equal(Echo(1), _inbox.Messages[0].Body);
        Assert.Equal(1, _inbox.Messages[0].SocketType);
        Assert.Equal(1, first.m_recvPackId);
        first.Close(true);
        second.Close(true);
    }

    [Fact]
    public void Many_frames_in_one_read_come_out_in_order_and_are_counted()
    {
        var layer = Handshaken();

        for (var i = 0; i < 300; i++) layer.SendBytes(Echo(i));
        Thread.Sleep(50); // let replies pile up so that reads carry many frames
        Eventually.Until(() => _inbox.Messages.Count == 300, layer.ReceiveAll, "300 echoes");

        // Each body carries its index, 299 as 1 and 43, so a lost, repeated or swapped frame shows
        // up here.
        Assert.Equal(Enumerable.Range(0, 300).Select(Echo), _inbox.Messages.Select(m => m.Body));
        Assert.Equal(300, layer.m_recvPackId);
        Assert.Equal(300, layer.m_sendPackID);
        layer.Close(true);
    }

    [Fact]
    public void Large_frames_split_across_reads_arrive_whole()
    {
        var layer = Handshaken();
        var body = new byte[FrameCodec.MaxOutboundBody];
        new Random(3).NextBytes(body);
        // Type and message bytes are set after the random fill, which would otherwise overwrite
        // them.
        body[0] = FrameType.Buff;
        body[1] = GameMessage.Echo;

        for (var i = 0; i < 4; i++) layer.SendBytes(body);
        Eventually.Until(() => _inbox.Messages.Count == 4, layer.ReceiveAll, "four large echoes");

        Assert.All(_inbox.Messages, m => Assert.Equal(body, m.Body));
        layer.Close(true);
    }

    [Fact]
    public void Chat_goes_to_every_session()
    {
        var alice = Handshaken(socketType: 1);
        var bob = Handshaken(socketType: 2);

        alice.SendBytes(Chat("hello, 世界"));
        Eventually.Until(() => _inbox.Messages.Count == 2, () =>
        {
            alice.ReceiveAll();
            bob.ReceiveAll();
        }, "the chat line at both ends");

        // Sorted because either session may be the first to get its copy of the line.
        Assert.Equal(new byte[] { 1, 2 }, _inbox.Messages.Select(m => m.SocketType).Order());
        Assert.All(_inbox.Messages, m => Assert.EndsWith(": hello, 世界", ChatLine(m.Body)));
        Assert.Equal(ChatLine(_inbox.Messages[0].Body), ChatLine(_inbox.Messages[1].Body));
        alice.Close(true);
        bob.Close(true);
    }

    [Fact]
    public void Heartbeat_answers_reach_the_callback_and_are_not_counted()
    {
        var layer = Handshaken();
        var beats = 0;
        layer.SetHeartBeatCallback(() => beats++);

        layer.SendHeartbeat();
        layer.SendHeartbeat();
        Eventually.Until(() => beats == 2, layer.ReceiveAll, "two heartbeat answers");

        Assert.Equal(0, layer.m_recvPackId);
        Assert.Equal(0, layer.m_sendPackID);
        layer.Close(true);
    }

    [Fact]
    public void Resume_after_the_server_drops_the_connection_keeps_both_counters_and_gets_what_was_missed()
    {
        var layer = Handshaken();
        var other = Handshaken(socketType: 2);
        for (var i = 0; i < 3; i++) layer.SendBytes(Echo(i));
        Eventually.Until(() => _inbox.Messages.Count == 3, layer.ReceiveAll, "three echoes");

        _server.DropConnections();
        Eventually.Until(() => layer.client!.client == null, () =>
        {
            layer.ReceiveAll();
            layer.client!.Update();
        }, "the client to see the drop");
        layer.SendBytes(Echo(99)); // lost: there is no connection; the id is spent all the same
        Assert.Equal(4, layer.m_sendPackID);
        // This session resumes first and chats while the other is still offline, so that the
        // server has a line to keep for it.
        other = Connect(other);
        other.DoReconnect();
        Eventually.Until(() => other.DoCheckReconnectBack() == 2, what: "the other session's resume");
        other.SendBytes(Chat("while you were away"));

        Connect(layer);
        layer.DoReconnect();
        Eventually.Until(() => layer.DoCheckReconnectBack() == 2, what: "the resume");
        // The server saw ids 1 to 3 and not the lost 4, so its answer moves the counter back and
        // the next send uses 4 again.
        Assert.Equal(3, layer.m_sendPackID);
        Assert.Equal(3, layer.m_recvPackId);

        Eventually.Until(() => _inbox.Messages.Any(m => m.SocketType == 1 && m.Body[1] == GameMessage.Chat), layer.ReceiveAll, "the missed chat line");
        // The replayed chat line counts as received frame 4, and the echo of the next send as 5.
        Assert.Equal(4, layer.m_recvPackId);
        Assert.Equal(4, layer.SendBytes2(Echo(4)));
        Eventually.Until(() => _inbox.Messages[^1].Body.SequenceEqual(Echo(4)), layer.ReceiveAll, "the echo after the resume");
        Assert.Equal(5, layer.m_recvPackId);
        layer.Close(true);
        other.Close(true);
    }
}
