/*
 * Frames random bodies with CProto.WrapperBytes and opens them with the server-side FrameCodec
 * check, using a fixed seed so a failing length and send id can be reproduced.
 */
using Client;
using Engine.Net;

namespace Framework.Tests.Net;

public class FramePropertyTests
{
    [Fact]
    public void Any_body_of_1_to_65533_bytes_framed_by_the_client_is_accepted_by_the_servers_check_with_the_same_send_id()
    {
        var random = new Random(20261223);
        int[] edges = [1, 2, 3, 31, 32, 33, 255, 256, 257, 65532, 65533];
        var lengths = edges.Concat(Enumerable.Range(0, 400).Select(_ => random.Next(1, FrameCodec.MaxOutboundBody + 1)));
        foreach (var length in lengths)
        {
            var body = new byte[length];
            random.NextBytes(body);
            var sendId = random.Next(4) == 0 ? random.Next(0, 256) : random.Next(0, int.MaxValue);

            var frame = CProto.WrapperBytes(body, sendId);

            Assert.True(FrameCodec.OpenOutbound(frame, sendId, CProto.Keys), $"body of {length} bytes, send id {sendId}");
            // OpenOutbound has unmasked the frame in place by now, so this must run after it.
            Assert.Equal(body, frame[FrameCodec.OutboundBodyOffset..]);
            // The length field counts two bytes more than the body: 65533 gives 65535, the most 16
            // bits hold.
            Assert.Equal(length + 2, FrameCodec.ReadLength(frame));
        }
    }
}
