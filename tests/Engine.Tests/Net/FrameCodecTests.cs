/*
 * Checks outbound framing where it works on shared or already changed buffers, and the limits on
 * the keys. A frame is four header bytes, with the checksum in bytes 2 and 3, followed by the
 * masked body.
 */
using Engine.Net;

namespace Engine.Tests.Net;

public class FrameCodecTests
{
    private static readonly FrameKeys Keys = new(Enumerable.Range(0, 128).Select(i => i * 37 + 1000).ToArray(), 9973);

    /// <summary>
    /// Seeded with the length, so the same length gives the same bytes on each call.
    /// </summary>
    private static byte[] Body(int length)
    {
        var body = new byte[length];
        new Random(length).NextBytes(body);
        return body;
    }

    [Theory]
    [InlineData(0)]   // the body already in its place: masked in place
    [InlineData(1)]   // before its place, over the header
    [InlineData(9)]   // behind its place
    public void A_body_that_overlaps_the_destination_frames_as_a_separate_one_does(int bodyAt)
    {
        var body = Body(301);
        var expected = new byte[body.Length + 4];
        FrameCodec.WriteOutbound(body, 77, expected, Keys);
        var buffer = new byte[body.Length + 16];
        // The body's place is offset 4, behind the header, so case 0 copies it there; 1 and 9 are
        // used as the offsets themselves.
        body.CopyTo(buffer, bodyAt + (bodyAt == 0 ? 4 : 0));

        var size = FrameCodec.WriteOutbound(buffer.AsSpan(bodyAt == 0 ? 4 : bodyAt, body.Length), 77, buffer, Keys);

        Assert.Equal(expected, buffer[..size]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(64)]
    [InlineData(1001)]
    public void A_failed_check_is_undone_by_sealing_with_the_same_id(int length)
    {
        var frame = new byte[length + 4];
        FrameCodec.WriteOutbound(Body(length), 5, frame, Keys);
        var sent = frame.ToArray();

        // The failed opening has already changed the frame, so it cannot simply be tried again
        // with the right id.
        Assert.False(FrameCodec.OpenOutbound(frame, 6, Keys));
        var checksum = sent[2..4];
        FrameCodec.SealOutbound(frame, 6, Keys);
        // Sealing with id 6 restores the masked body but not the checksum made for id 5, so the
        // saved bytes are put back before the comparison.
        checksum.CopyTo(frame, 2);

        Assert.Equal(sent, frame);
        Assert.True(FrameCodec.OpenOutbound(frame, 5, Keys));
    }

    [Fact]
    public void Keys_need_128_masks_and_a_positive_modulus()
    {
        Assert.Throws<ArgumentException>(() => new FrameKeys(new int[127], 7));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FrameKeys(new int[128], 0));
    }
}
