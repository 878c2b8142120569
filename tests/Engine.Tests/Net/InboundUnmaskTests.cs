/*
 * Compares OpenInbound with a plain loop that works on a copy of the same frame. Frame builds
 * repeatable random input, Reference gives the expected bytes, and the codec then changes the
 * frame in place. One test covers the unmasked bytes over many lengths, the other the checksum
 * verdict.
 */
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>The inbound unmask against the rule written out byte by byte, at every length the vector steps meet.</summary>
public class InboundUnmaskTests
{
    private static readonly FrameKeys Keys = new(Enumerable.Range(0, 128).Select(i => i * 37 + 1000).ToArray(), 9973);

    // Byte i of the body minus m(i); the sum is code plus the unmasked bytes, compared modulo 65536.
    private static (byte[] Frame, bool ChecksumMatches) Reference(byte[] frame, int code)
    {
        var result = frame.ToArray();
        // The big-endian length counts the body and two more bytes. A body of 31 gives 33: the
        // body fills bytes 2 to 32 and the checksum bytes 33 and 34.
        var length = (result[0] << 8) | result[1];
        var sum = code;
        for (var i = 0; i < length - 2; i++)
        {
            result[2 + i] = (byte)(result[2 + i] - Keys.Mask(i));
            sum += result[2 + i];
        }
        return (result, sum % 65536 == ((result[length] << 8) | result[length + 1]));
    }

    private static byte[] Frame(int bodyLength, int seed)
    {
        var frame = new byte[bodyLength + 4];
        new Random(seed).NextBytes(frame);
        var length = bodyLength + 2;
        frame[0] = (byte)(length >> 8);
        frame[1] = (byte)length;
        // Written after the random fill and before unmasking, so it is the masked form of the
        // first body byte. With an empty body it falls on the checksum instead.
        frame[2] = FrameType.Buff;
        return frame;
    }

    /// <summary>
    /// 65533 is the longest body possible, since its length field is then 65535.
    /// </summary>
    public static TheoryData<int> Lengths() => new(Enumerable.Range(0, 70).Concat([95, 96, 97, 127, 128, 129, 255, 256, 257, 1000, 4099, 65533]));

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_body_length_unmasks_as_the_byte_rule_does(int bodyLength)
    {
        var frame = Frame(bodyLength, bodyLength);
        var (expected, _) = Reference(frame, 0);

        // The checksum bytes are random here, yet with code 0 the frame must equal the plain
        // unmasked one, first byte included.
        FrameCodec.OpenInbound(frame, 0, Keys);

        Assert.Equal(expected, frame);
    }

    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(5000)]
    public void The_checksum_verdict_matches_the_byte_rule_for_right_and_wrong_sums(int bodyLength)
    {
        var frame = Frame(bodyLength, 7);
        var (plain, _) = Reference(frame, 11);
        // Set the checksum so that it matches with code 11.
        var sum = 11 + plain.Skip(2).Take(bodyLength).Sum(b => b);
        // The two casts keep the low 16 bits, which is the modulo 65536 of the rule; a body of
        // 5000 can sum far beyond that.
        frame[^2] = (byte)(sum >> 8);
        frame[^1] = (byte)sum;
        var wrong = frame.ToArray();
        // Flipping the lowest bit makes the stored sum wrong by exactly one.
        wrong[^1] ^= 1;

        FrameCodec.OpenInbound(frame, 11, Keys);
        FrameCodec.OpenInbound(wrong, 11, Keys);

        Assert.Equal(plain[2], frame[2]);
        Assert.Equal(FrameType.BadChecksum, wrong[2]);
        // The first byte is checked above, and the last two are left out because plain was made
        // before the checksum was written.
        Assert.Equal(plain[3..^2], frame[3..^2]);
    }
}
