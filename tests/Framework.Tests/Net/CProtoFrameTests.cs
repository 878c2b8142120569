/*
 * Checks how CProto wraps bodies into frames, splits received bytes into frames, and unmasks
 * inbound ones. An outbound frame is a two-byte length, a two-byte checksum and the masked body;
 * the length counts the checksum and body but not itself. Masking adds table entries picked by the
 * send id plus the word's position, while the checksum sums the unmasked words. ExpectedFrame and
 * MaskedInbound rebuild both layouts by plain steps. The receive tests keep a buffer and a count
 * of valid bytes that BytesToProto shrinks as it takes frames out.
 */
using Client;
using Framework.Platform;

namespace Framework.Tests.Net;

public class CProtoFrameTests
{
    /// <summary>
    /// Read from the current build settings, so the expected checksums follow the configured
    /// modulus instead of fixing one here.
    /// </summary>
    private static int M => BuildSettings.Current.GetInt("frameChecksumModulus");

    /// <summary>
    /// The table is used as a ring of 128 entries, so index 130 reads entry 2.
    /// </summary>
    private static int Mask(int index) => CProto._MaskTable[index % 128];

    /// <summary>The outbound frame written out word by word, as a check on the codec's vector code.</summary>
    private static byte[] ExpectedFrame(byte[] body, int sendId)
    {
        var frame = new byte[body.Length + 4];
        frame[0] = (byte)((body.Length + 2) >> 8);
        frame[1] = (byte)(body.Length + 2);
        // The square is taken as a long, since it would overflow an int for send ids above 46340.
        var sum = (int)((long)sendId * sendId % M);
        var k = 0;
        for (; 2 * k + 1 < body.Length; k++)
        {
            var w = body[2 * k] * 256 + body[2 * k + 1];
            // The mask is added to the whole big-endian word, so a carry from the low byte reaches
            // the high byte, and a carry out of the word is dropped by the casts. Masking byte by
            // byte would give another result.
            var v = w + Mask(sendId + k);
            frame[4 + 2 * k] = (byte)(v >> 8);
            frame[5 + 2 * k] = (byte)v;
            sum += w;
        }
        // An odd last byte takes the mask index after the last full word and enters the sum as a
        // plain byte value, not shifted into a high byte. For three body bytes, k is 1 here.
        if (body.Length % 2 == 1)
        {
            frame[^1] = (byte)(body[^1] + Mask(sendId + k));
            sum += body[^1];
        }
        // The sum keeps growing as an int, and just its low 16 bits go into the frame.
        frame[2] = (byte)(sum >> 8);
        frame[3] = (byte)sum;
        return frame;
    }

    [Fact]
    public void Connect_request_is_five_bytes_with_only_its_body_byte_masked()
    {
        var frame = CProto.WrapperBytes([0x02], 0);

        // The length is 3 (two checksum bytes and one body byte). Send id 0 adds nothing to the
        // checksum, so it is simply the body byte, 2.
        Assert.Equal(new byte[] { 0x00, 0x03, 0x00, 0x02, (byte)(0x02 + Mask(0)) }, frame);
    }

    /// <summary>
    /// The strings are hex, so two characters make one byte: the last two cases are 1000 and 1001
    /// bytes, which covers long bodies of even and odd length.
    /// </summary>
    public static TheoryData<string, int> Bodies => new()
    {
        { "1234", 5 },          // one word
        { "123456", 7 },        // a word and an odd last byte with the next mask index
        { "FFFF", 130 },        // the word's carry leaves the low 16 bits
        { "01", 127 },
        { new string('A', 2000), 77 },    // long enough for the vector path, crossing mask index 127
        { new string('7', 2002), 1 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Even_and_odd_bodies_are_masked_in_words_and_summed_unmasked(string hex, int sendId)
    {
        var body = Convert.FromHexString(hex);

        var frame = CProto.WrapperBytes(body, sendId);

        Assert.Equal(ExpectedFrame(body, sendId), frame);
        Assert.Equal(body, Convert.FromHexString(hex)); // the caller's body is left alone
    }

    [Fact]
    public void Random_bodies_match_the_word_by_word_layout()
    {
        var random = new Random(4242);
        for (var i = 0; i < 300; i++)
        {
            var body = new byte[random.Next(1, 700)];
            random.NextBytes(body);
            // The upper limit leaves room for the mask index, which grows by at most 349 over a
            // body of 699 bytes and so stays within an int.
            var sendId = random.Next(0, int.MaxValue - 1000);

            Assert.Equal(ExpectedFrame(body, sendId), CProto.ProtoToBytes(body, sendId));
        }
    }

    [Fact]
    public void Mask_index_is_taken_modulo_128()
    {
        var body = Convert.FromHexString("0102030405060708090A");

        var first = CProto.WrapperBytes(body, 1);
        var second = CProto.WrapperBytes(body, 129);

        Assert.Equal(first[4..], second[4..]);
        // Both sends sum the same body and differ just in the starting value, so the first one's
        // share (1 % M) is taken off and the second one's added. The cast to ushort below repeats
        // the 16-bit wrap of the checksum field.
        var checksum = (first[2] << 8 | first[3]) - 1 % M + 129 * 129 % M;
        Assert.Equal((ushort)checksum, second[2] << 8 | second[3]);
    }

    [Fact]
    public void Enc_masks_a_prepared_frame_in_place()
    {
        // The frame comes with its length filled in and FFFF where the checksum belongs; enc must
        // overwrite those two bytes, not add to them. It works on the caller's array and returns
        // that same array.
        var frame = new byte[] { 0x00, 0x04, 0xFF, 0xFF, 0x10, 0x20 };

        var result = CProto.enc(frame, 3);

        Assert.Same(frame, result);
        Assert.Equal(ExpectedFrame([0x10, 0x20], 3)[2..], frame[2..]);
    }

    [Fact]
    public void Frames_that_cannot_be_built_fail_clearly()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CProto.WrapperBytes([3], -1));
        // The length field holds the body plus two checksum bytes: 65533 gives 65535, the largest
        // 16-bit value, and 65534 would need 65536.
        Assert.Throws<ArgumentOutOfRangeException>(() => CProto.WrapperBytes(new byte[65534], 1));
        var largest = CProto.WrapperBytes(new byte[65533], 1);
        Assert.Equal(new byte[] { 0xFF, 0xFF }, largest[..2]);
    }

    /// <summary>
    /// The last mask index is the send id plus the number of words, an odd byte counting as one,
    /// minus one. From int.MaxValue a body of 2 bytes needs just that index and fits, while 3 bytes
    /// need one more and must fail.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, true)]
    [InlineData(int.MaxValue, 2, true)]
    [InlineData(int.MaxValue, 3, false)]
    [InlineData(int.MaxValue - 1, 4, true)]
    [InlineData(int.MaxValue - 1, 5, false)]
    [InlineData(int.MaxValue - 100, 1000, false)]
    public void A_send_id_whose_mask_index_would_pass_the_largest_int_fails(int sendId, int bodyLength, bool fits)
    {
        var body = new byte[bodyLength];
        body[0] = 3;

        if (fits)
        {
            Assert.Equal(bodyLength + 4, CProto.WrapperBytes(body, sendId).Length);
            return;
        }
        // Both entry points have to refuse the id, the one that builds a frame and the one that
        // masks a prepared frame in place.
        Assert.Throws<ArgumentOutOfRangeException>(() => CProto.WrapperBytes(body, sendId));
        var prepared = new byte[bodyLength + 4];
        prepared[1] = (byte)(bodyLength + 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => CProto.enc(prepared, sendId));
    }

    /// <summary>
    /// The expected number is the body length without the two header bytes, and -1 means wait for
    /// more data. Zero is therefore a complete frame, not a missing one. In the last case the bytes
    /// after the first frame do not change the answer.
    /// </summary>
    public static TheoryData<byte[]?, int, int> Buffered => new()
    {
        { null, 5, -1 },
        { new byte[] { 0x00, 0x00 }, 2, -1 },                 // formally complete, but under 3 bytes
        { new byte[] { 0x00, 0x00, 0xFF }, 3, 0 },
        { new byte[] { 0x00, 0x01, 0x06 }, 3, 1 },
        { new byte[] { 0x00, 0x02, 0x03 }, 3, -1 },           // one body byte still missing
        { new byte[] { 0x00, 0x01, 0x06 }, 4, -1 },           // more claimed than the buffer holds
        { new byte[] { 0x00, 0x01, 0x06, 0x00, 0x05 }, 5, 1 },
    };

    [Theory]
    [MemberData(nameof(Buffered))]
    public void UnWrapperBytes_answers_the_first_frames_length_only_when_complete(byte[]? buffer, int recvLen, int expected)
    {
        Assert.Equal(expected, CProto.UnWrapperBytes(buffer, recvLen));
    }

    private static byte[] Buffer(params byte[] bytes)
    {
        // The unused space is filled with 0xFF, so code that reads past the valid count meets a
        // length of 65535 and cannot take leftover zeros for a short frame.
        var buffer = Enumerable.Repeat((byte)0xFF, 64).ToArray();
        bytes.CopyTo(buffer, 0);
        return buffer;
    }

    [Fact]
    public void Two_frames_come_out_one_per_call_and_a_partial_third_stays_in_front()
    {
        var buffer = Buffer(0x00, 0x01, 0x06, 0x00, 0x02, 0x04, 0x7B, 0x00, 0x05, 0x03, 0x01);
        var recvLen = 11;

        // The result is the frame's first body byte. Each call removes the header and body and
        // moves the rest to the front: 11 - 3 = 8, then 8 - 4 = 4. The third header asks for 5
        // body bytes and 2 are there, so the call answers -1 and changes nothing.
        Assert.Equal(6, CProto.BytesToProto(buffer, 1, ref recvLen));
        Assert.Equal(8, recvLen);
        Assert.Equal(4, CProto.BytesToProto(buffer, 1, ref recvLen));
        Assert.Equal(4, recvLen);
        Assert.Equal(-1, CProto.BytesToProto(buffer, 1, ref recvLen));
        Assert.Equal(4, recvLen);
        Assert.Equal(new byte[] { 0x00, 0x05, 0x03, 0x01 }, buffer[..4]);
    }

    [Fact]
    public void A_frame_of_length_zero_is_consumed_and_then_fails()
    {
        var buffer = Buffer(0x00, 0x00, 0x00, 0x01, 0x06);
        var recvLen = 5;

        // An empty body has no type byte to return. The two header bytes must be gone before the
        // exception, 5 - 2 = 3, or the next call would meet the same frame again and reception
        // would never get past it.
        Assert.Throws<ArgumentOutOfRangeException>(() => CProto.BytesToProto(buffer, 0, ref recvLen));

        Assert.Equal(3, recvLen);
        Assert.Equal(6, CProto.BytesToProto(buffer, 0, ref recvLen));
        Assert.Equal(0, recvLen);
    }

    [Fact]
    public void Only_data_frames_reach_the_scripts_whole_with_the_socket_type()
    {
        using var inbox = new ScriptInbox();
        // Three frames of types 6, 3 and 4 are queued. Each call still returns its type, but just
        // the type 3 body is handed on, with its type byte in front and the second argument as
        // socket type.
        var buffer = Buffer(0x00, 0x01, 0x06, 0x00, 0x02, 0x03, 0x41, 0x00, 0x01, 0x04);
        var recvLen = 10;

        Assert.Equal(6, CProto.BytesToProto(buffer, 7, ref recvLen));
        Assert.Empty(inbox.Messages);
        Assert.Equal(3, CProto.BytesToProto(buffer, 7, ref recvLen));
        Assert.Equal(4, CProto.BytesToProto(buffer, 7, ref recvLen));

        var (body, socketType) = Assert.Single(inbox.Messages);
        Assert.Equal(new byte[] { 0x03, 0x41 }, body);
        Assert.Equal(7, socketType);
    }

    /// <summary>An inbound frame with a trailing checksum: body masked byte by byte from index 0.</summary>
    private static byte[] MaskedInbound(byte[] body, int checksum)
    {
        var frame = new byte[body.Length + 4];
        frame[0] = (byte)((body.Length + 2) >> 8);
        frame[1] = (byte)(body.Length + 2);
        // Unlike outbound frames, each byte has its own mask index and carries do not cross bytes,
        // and the checksum follows the body instead of preceding it.
        for (var i = 0; i < body.Length; i++) frame[2 + i] = (byte)(body[i] + Mask(i));
        frame[^2] = (byte)(checksum >> 8);
        frame[^1] = (byte)checksum;
        return frame;
    }

    public static TheoryData<byte[], int, bool, byte> DecCases => new()
    {
        { new byte[] { 0x03, 0x10, 0x20 }, 0, false, 0x03 },   // code 0: unmask only, checksum not looked at
        { new byte[] { 0x03, 0x10, 0x20 }, 9, true, 0x03 },
        { new byte[] { 0x03, 0x10, 0x20 }, 9, false, 100 },
        { new byte[] { 0x06, 0x10 }, 9, false, 0x06 },         // pong and ping keep their type
        { new byte[] { 0x05 }, 9, false, 0x05 },
        { Enumerable.Range(0, 300).Select(i => (byte)i).ToArray(), 1, true, 0x00 }, // mask index wraps at 128
    };

    [Theory]
    [MemberData(nameof(DecCases))]
    public void Dec_unmasks_bytewise_and_marks_a_bad_checksum_with_type_100(byte[] body, int code, bool rightChecksum, byte expectedType)
    {
        // The inbound checksum is the code plus every unmasked byte. For 03 10 20 with code 9 that
        // is 9 + 3 + 16 + 32 = 60, and the wrong one is 61. It wraps at 65536 because the field
        // has two bytes.
        var sum = code + body.Sum(b => b);
        var frame = MaskedInbound(body, rightChecksum ? sum % 65536 : (sum + 1) % 65536);

        var result = CProto.dec(frame, code);

        Assert.Same(frame, result);
        Assert.Equal(expectedType, frame[2]);
        // The bytes after the type must be unmasked correctly even when the checksum is wrong,
        // since a bad frame is marked in its type byte alone.
        Assert.Equal(body[1..], frame[3..^2]);
    }
}
