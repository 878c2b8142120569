/*
 * Drives a ProtoLayer against a ScriptedPeer that sends and reads exact bytes, so frame layouts
 * and counters can be pinned down. The constructor leaves the layer connected but without a
 * session; Handshake adds one with a chosen send id. Inbound and HandshakeReply build what a
 * server would send, which is plain, while ReadOutbound unmasks what the client sent. Bytes at the
 * peer are read in order, so a test must take each outbound frame before it can look at the next.
 * Delivered data ends up in the inbox.
 */
using System.Buffers.Binary;
using Client;
using Engine.Diagnostics;
using Engine.Net;
using Framework.Net;

namespace Framework.Tests.Net;

/// <summary>The session against a scripted peer that writes exact bytes.</summary>
public sealed class ProtoLayerTests : IDisposable
{
    private static readonly byte[] SessionId = Enumerable.Range(0xA0, 16).Select(i => (byte)i).ToArray();

    private readonly ScriptedPeer _peer = new();
    private readonly ScriptInbox _inbox = new();
    private readonly ProtoLayer _layer = new();

    public ProtoLayerTests()
    {
        _layer.SetType(4);
        var connected = false;
        _layer.client!.SetConnectCallback(ok => connected = ok);
        _layer.client.Connect("127.0.0.1", _peer.Port, false);
        _peer.Accept();
        Eventually.Until(() => connected, _layer.client.Update, "the connection");
    }

    public void Dispose()
    {
        _layer.Close(true);
        _inbox.Dispose();
        _peer.Dispose();
    }

    private static byte[] HandshakeReply(int sendId)
    {
        // Two length bytes, then the 21 they count: type (1), session id (16) and big-endian send
        // id (4).
        var reply = new byte[23];
        reply[1] = 21;
        reply[2] = FrameType.Connect;
        SessionId.CopyTo(reply, 3);
        BinaryPrimitives.WriteInt32BigEndian(reply.AsSpan(19), sendId);
        return reply;
    }

    /// <summary>
    /// The inbound length counts the body alone: a 2-byte body 03 55 becomes 00 02 03 55.
    /// </summary>
    private static byte[] Inbound(params byte[] body) => [(byte)(body.Length >> 8), (byte)body.Length, .. body];

    private void Handshake(int sendId)
    {
        _layer.DoConnect();
        // Takes the connect request off the stream, or a later ReadOutbound would start with it.
        _peer.Read(5);
        _peer.Send(HandshakeReply(sendId));
        Eventually.Until(() => _layer.DoCheckConnectBack() == 2, what: "the handshake");
    }

    /// <summary>Reads one outbound frame and unmasks it as the server does.</summary>
    private byte[] ReadOutbound(int sendId)
    {
        // The length leaves out its own two bytes. Two more header bytes follow it, so the
        // unmasked body starts at offset 4.
        var head = _peer.Read(2);
        var frame = head.Concat(_peer.Read(head[0] << 8 | head[1])).ToArray();
        Assert.True(FrameCodec.OpenOutbound(frame, sendId, CProto.Keys), $"frame checks out with send id {sendId}");
        return frame[4..];
    }

    [Fact]
    public void Handshake_request_is_the_five_byte_connect_frame_and_a_split_reply_completes_on_a_later_check()
    {
        _layer.DoConnect();
        Assert.Equal(CProto.WrapperBytes([2], 0), _peer.Read(5));

        var reply = HandshakeReply(41);
        // Cuts inside the session id: 10 bytes are the length, the type and 7 id bytes. Each check
        // until the rest comes must answer 0 and keep what it has.
        _peer.Send(reply[..10]);
        Eventually.Until(() => _layer.recvLen == 10, () => Assert.Equal(0, _layer.DoCheckConnectBack()), "the first part");
        _peer.Send(reply[10..]);
        Eventually.Until(() => _layer.DoCheckConnectBack() == 2, what: "the handshake");

        Assert.Equal(SessionId, _layer.guid);
        Assert.Equal(41, _layer.m_sendPackID);
        Assert.Equal(0, _layer.recvLen);
    }

    [Fact]
    public void After_send_id_41_the_next_data_frame_is_42_and_masked_with_base_42()
    {
        Handshake(41);

        Assert.Equal(42, _layer.SendBytes2([0x03, 0x10, 0x20, 0x30]));

        Assert.Equal(new byte[] { 0x03, 0x10, 0x20, 0x30 }, ReadOutbound(42));
    }

    [Fact]
    public void A_data_frame_behind_the_handshake_reply_stays_for_the_next_receive()
    {
        _layer.DoConnect();
        _peer.Read(5);
        _peer.Send([.. HandshakeReply(0), .. Inbound(0x03, 0x55)]);

        Eventually.Until(() => _layer.DoCheckConnectBack() == 2, what: "the handshake");
        // The 23 reply bytes are removed and the 4 bytes behind them move to the front of recvBuf,
        // undelivered: the handshake check takes only its own frame.
        Assert.Equal(4, _layer.recvLen);
        Assert.Equal(new byte[] { 0x00, 0x02, 0x03, 0x55 }, _layer.recvBuf[..4]);
        Assert.Empty(_inbox.Messages);

        _layer.ReceiveAll();
        Assert.Equal(new byte[] { 0x03, 0x55 }, Assert.Single(_inbox.Messages).Body);
        Assert.Equal(1, _layer.m_recvPackId);
    }

    [Fact]
    public void Another_frame_ahead_of_the_reply_answers_1_and_stays_buffered()
    {
        _layer.DoConnect();
        _peer.Send(Inbound(0x03, 0x01));

        Eventually.Until(() => _layer.DoCheckConnectBack() == 1, what: "the other frame");
        Assert.Equal(4, _layer.recvLen);
        _layer.ReceiveAll();
        Assert.Equal(0, _layer.recvLen);

        // A connect frame too short for a session id and send id is not a handshake reply either.
        _peer.Send(Inbound(0x02, 0x00, 0x00, 0x00, 0x07));
        // Five body bytes are fewer than the 21 a reply needs, so the check answers 1 and leaves
        // the frame, 2 + 5 = 7 bytes, in the buffer.
        Eventually.Until(() => _layer.DoCheckConnectBack() == 1, what: "the short connect frame");
        Assert.Null(_layer.guid);
        Assert.Equal(7, _layer.recvLen);
    }

    [Fact]
    public void Two_data_frames_and_a_pong_call_the_scripts_twice_and_the_heartbeat_once()
    {
        Handshake(0);
        var beats = 0;
        _layer.SetHeartBeatCallback(() => beats++);

        // The 05 and 06 frames are not counted as received, and only 06 triggers the heartbeat
        // callback.
        _peer.Send([.. Inbound(0x03, 0x01), .. Inbound(0x06), .. Inbound(0x03, 0x02, 0x03), .. Inbound(0x05)]);
        Eventually.Until(() => _inbox.Messages.Count == 2 && beats == 1, _layer.ReceiveAll, "the frames");

        Assert.Equal(2, _layer.m_recvPackId);
        Assert.Equal(new byte[] { 0x03, 0x02, 0x03 }, _inbox.Messages[1].Body);
        Assert.All(_inbox.Messages, m => Assert.Equal(4, m.SocketType));
    }

    [Fact]
    public void Close_false_keeps_the_session_for_the_resume_request_and_close_true_forgets_it()
    {
        Handshake(6);
        _peer.Send([.. Inbound(0x03, 0x01), .. Inbound(0x04, 0x7B, 0x7D)]);
        // Frames of type 3 and type 4 both raise the receive count.
        Eventually.Until(() => _layer.m_recvPackId == 2, _layer.ReceiveAll, "the frames");
        _layer.SendBytes([0x03, 0x09]);
        ReadOutbound(7);

        _layer.Close(false);
        Assert.Equal(SessionId, _layer.guid);
        Assert.Equal(7, _layer.m_sendPackID);
        Assert.Equal(2, _layer.m_recvPackId);

        using var second = new ScriptedPeer();
        var connected = false;
        _layer.client!.SetConnectCallback(ok => connected = ok);
        _layer.client.Connect("127.0.0.1", second.Port, false);
        second.Accept();
        Eventually.Until(() => connected, _layer.client.Update, "the new connection");
        _layer.DoReconnect();

        var head = second.Read(2);
        // The high length byte can be left out because the length is 23, below 256.
        var frame = head.Concat(second.Read(head[1])).ToArray();
        Assert.Equal(25, frame.Length);
        Assert.True(FrameCodec.OpenOutbound(frame, 0, CProto.Keys));
        // Type 2, the receive count 2 as four big-endian bytes, then the session id: 1 + 4 + 16 =
        // 21 bytes behind the 4-byte header make 25.
        Assert.Equal([0x02, 0, 0, 0, 2, .. SessionId], frame[4..]);

        // The peer answers with 6 as the last send id it got, so the client's 7 falls back to 6;
        // the receive count stays.
        second.Send(0x00, 0x05, 0x02, 0x00, 0x00, 0x00, 0x06);
        Eventually.Until(() => _layer.DoCheckReconnectBack() == 2, what: "the resume");
        Assert.Equal(6, _layer.m_sendPackID);
        Assert.Equal(2, _layer.m_recvPackId);

        _layer.Close(true);
        Assert.Null(_layer.guid);
        Assert.Equal(0, _layer.m_sendPackID);
        Assert.Equal(0, _layer.m_recvPackId);
        Assert.Throws<InvalidOperationException>(_layer.DoReconnect);
    }

    [Fact]
    public void Heartbeats_are_the_fixed_three_bytes_and_spend_no_send_id()
    {
        Handshake(3);

        _layer.SendHeartbeat();
        _layer.SendHeartbeat();

        // Unlike data frames, heartbeats have no extra header bytes and no mask, so they can be
        // compared as they are.
        Assert.Equal(new byte[] { 0x00, 0x01, 0x05, 0x00, 0x01, 0x05 }, _peer.Read(6));
        Assert.Equal(3, _layer.m_sendPackID);
    }

    [Fact]
    public void The_largest_legal_frame_arrives_whole_and_the_stream_goes_on()
    {
        Handshake(0);
        var body = new byte[FrameCodec.MaxLength];
        new Random(1).NextBytes(body);
        body[0] = FrameType.Buff;
        var beats = 0;
        _layer.SetHeartBeatCallback(() => beats++);

        _peer.Send([.. Inbound(body), .. Inbound(0x06)]);
        Eventually.Until(() => beats == 1, _layer.ReceiveAll, "the frame after the largest one");

        Assert.Equal(body, Assert.Single(_inbox.Messages).Body);
        Assert.Equal(0, _layer.recvLen);
    }

    [Fact]
    public void A_burst_larger_than_the_receive_buffer_arrives_whole_and_in_order()
    {
        Handshake(0);
        var random = new Random(2);
        var bodies = Enumerable.Range(0, 5).Select(i =>
        {
            // Lengths shrink by one per frame, so a frame boundary carried over from the one
            // before would be wrong.
            var body = new byte[FrameCodec.MaxLength - i];
            random.NextBytes(body);
            body[0] = FrameType.Buff;
            return body;
        }).ToArray();
        // Guards the setup: were the burst to fit, the test would no longer show that the buffer
        // is drained and refilled.
        Assert.True(bodies.Sum(b => b.Length + 2) > _layer.recvBuf.Length);

        _peer.Send(bodies.SelectMany(Inbound).ToArray());
        Eventually.Until(() => _inbox.Messages.Count == bodies.Length, _layer.ReceiveAll, "the whole burst");

        Assert.Equal(bodies, _inbox.Messages.Select(m => m.Body));
        Assert.Equal(bodies.Length, _layer.m_recvPackId);
        Assert.Equal(0, _layer.recvLen);
    }

    [Fact]
    public void A_frame_of_length_zero_fails_receive_after_it_is_consumed_and_the_rest_follows()
    {
        Handshake(0);

        _peer.Send([0x00, 0x00, .. Inbound(0x03, 0x07)]);
        var failed = false;
        Eventually.Until(() => failed, () =>
        {
            try
            {
                _layer.ReceiveAll();
            }
            catch (ArgumentOutOfRangeException)
            {
                failed = true;
            }
        }, "the empty frame's error");

        // The two zero bytes are gone before the exception is thrown, so the 4 bytes of the next
        // frame remain and the next call delivers them.
        Assert.Equal(4, _layer.recvLen);
        _layer.ReceiveAll();

        Assert.Equal(new byte[] { 0x03, 0x07 }, Assert.Single(_inbox.Messages).Body);
    }

    [Fact]
    public void A_resume_logs_the_session_id_only_as_a_short_hash()
    {
        Handshake(7);
        // Created after the handshake, so only the resume's lines are captured.
        using var console = new ConsoleCapture();

        _layer.DoReconnect();

        var line = Assert.Single(console.Lines, l => l.Contains("m_guid", StringComparison.Ordinal));
        Assert.Contains(CredentialHash.Short(SessionId), line, StringComparison.Ordinal);
        // Both usual hex forms are ruled out, A0-A1 and A0A1.
        Assert.DoesNotContain(BitConverter.ToString(SessionId), line, StringComparison.Ordinal);
        Assert.DoesNotContain(Convert.ToHexString(SessionId), line, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Scripts_may_send_and_close_from_inside_the_message_callback()
    {
        Handshake(0);
        ScriptInbox.Then = (body, _) =>
        {
            _layer.SendBytes(body);
            // Closing inside the callback must stop the frame loop: the third frame is neither
            // delivered nor counted, and the buffer ends empty.
            if (body[1] == 0xFF) _layer.Close(false);
        };

        _peer.Send([.. Inbound(0x03, 0x01), .. Inbound(0x03, 0xFF), .. Inbound(0x03, 0x02)]);
        Eventually.Until(() => _layer.client!.client == null, _layer.ReceiveAll, "the close");

        // Both replies were sent before the close, the second in the same callback, so the peer
        // can still read them.
        Assert.Equal(new byte[] { 0x03, 0x01 }, ReadOutbound(1));
        Assert.Equal(new byte[] { 0x03, 0xFF }, ReadOutbound(2));
        Assert.Equal(0, _layer.recvLen);
        Assert.Equal(2, _layer.m_recvPackId);
    }
}
