/*
 * Feeds hand-built inbound frames to CProto and checks what a ScriptInbox receives, both with its
 * default listener and with scripts that define none.
 */
using Client;

namespace Framework.Tests.Net;

/// <summary>Data frames reach the script listener byte for byte from wherever they lie in the receive buffer.</summary>
public class DataFrameDeliveryTests
{
    [Fact]
    public void Frames_walked_through_one_buffer_reach_the_script_as_binary_strings()
    {
        using var inbox = new ScriptInbox();
        byte[] first = [3, 0, 0, 255, 0];
        byte[] second = [3, 128, 0];
        // Three frames (a 5-byte body, a lone type byte 5, a 3-byte body) and two bytes past end:
        // start should go 0, 7, 10, 15, and the trailing 0xFF pair must stay unread.
        byte[] buffer = [0, 5, .. first, 0, 1, 5, 0, 3, .. second, 0xFF, 0xFF];
        var start = 0;
        var end = buffer.Length - 2;

        Assert.Equal(3, CProto.TakeFrame(buffer, ref start, end, 9));
        Assert.Equal(5, CProto.TakeFrame(buffer, ref start, end, 9));
        Assert.Equal(3, CProto.TakeFrame(buffer, ref start, end, 9));

        Assert.Equal(end, start);
        Assert.Equal(2, inbox.Messages.Count);
        Assert.Equal(first, inbox.Messages[0].Body);
        Assert.Equal(9, inbox.Messages[0].SocketType);
        Assert.Equal(second, inbox.Messages[1].Body);
    }

    [Fact]
    public void A_host_whose_scripts_do_not_listen_takes_data_frames_without_a_call()
    {
        using var inbox = new ScriptInbox("function Update() end");
        byte[] buffer = [0, 2, 3, 1];
        var length = buffer.Length;

        Assert.Equal(3, CProto.BytesToProto(buffer, 1, ref length));

        // The frame counts as consumed even though no listener took it.
        Assert.Equal(0, length);
        Assert.Empty(inbox.Messages);
    }
}
