using Engine.Net;
using Framework.Host;
using Framework.Platform;

namespace Client;

/// <summary>
/// The game protocol's frame codec: turns a message body into a masked,
/// checksummed frame for the game server and cuts complete frames out of the
/// bytes received from it, handing data frames to the scripts. It keeps no
/// per-connection state; the layout itself lives in <see cref="FrameCodec"/>,
/// which the local game server shares. Main thread only.
/// </summary>
public static partial class CProto
{
    public const int PackHeadSize = FrameCodec.LengthSize;
    public const int PackVerifySize = FrameCodec.ChecksumSize;

    private static FrameKeys? _keys;

    /// <summary>The mask table and checksum modulus, read from the build settings at first use and fixed from then on.</summary>
    internal static FrameKeys Keys => _keys ??= FrameKeys.FromSettings(BuildSettings.Current);

    /// <summary>The 128 mask values shared with the game server.</summary>
    internal static ReadOnlySpan<int> _MaskTable => Keys.Masks;

    /// <summary>The outbound frame of <paramref name="buffer"/>; the same as <see cref="WrapperBytes"/>.</summary>
    public static byte[] ProtoToBytes(byte[] buffer, int sendID) => WrapperBytes(buffer, sendID);

    /// <summary>A new frame of buffer length + 4 bytes: length, checksum and the masked body.</summary>
    public static byte[] WrapperBytes(byte[] buffer, int sendID)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // Every byte is written below, so the array need not be zeroed first.
        var frame = GC.AllocateUninitializedArray<byte>(buffer.Length + FrameCodec.OutboundBodyOffset);
        WriteFrame(buffer, sendID, frame);
        return frame;
    }

    /// <summary>Writes the outbound frame of <paramref name="body"/> into <paramref name="destination"/>; returns its size.</summary>
    internal static int WriteFrame(ReadOnlySpan<byte> body, int sendID, Span<byte> destination) =>
        FrameCodec.WriteOutbound(body, sendID, destination, Keys);

    /// <summary>Masks a frame (length field set, body at offset 4) in place and writes its checksum.</summary>
    public static byte[] enc(byte[] bytes, int sendID)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        FrameCodec.SealOutbound(bytes, sendID, Keys);
        return bytes;
    }

    /// <summary>The length field of the first frame when it is complete in the first <paramref name="recvLen"/> bytes, else -1.</summary>
    public static int UnWrapperBytes(byte[]? buffer, int recvLen)
    {
        if (buffer == null || recvLen < FrameCodec.MinBuffered || buffer.Length < recvLen) return -1;
        return FrameCodec.CompleteFrameLength(buffer.AsSpan(0, recvLen));
    }

    /// <summary>
    /// Consumes the first frame of <paramref name="buffer"/>, moving the rest to
    /// the front, and returns its type (0 to 255), or -1 with nothing consumed
    /// when no complete frame is buffered. A data frame reaches the scripts
    /// first. A frame of length 0 is consumed and then fails: it has no type.
    /// </summary>
    public static int BytesToProto(byte[] buffer, byte socketType, ref int recvLen)
    {
        if (UnWrapperBytes(buffer, recvLen) < 0) return -1;
        var consumed = 0;
        try
        {
            return TakeFrame(buffer, ref consumed, recvLen, socketType);
        }
        finally
        {
            buffer.AsSpan(consumed, recvLen - consumed).CopyTo(buffer);
            recvLen -= consumed;
        }
    }

    /// <summary>
    /// Cuts the frame that starts at <paramref name="start"/> (valid bytes end at
    /// <paramref name="end"/>): -1 when it is incomplete; otherwise moves
    /// <paramref name="start"/> past it, hands a data frame to the scripts and
    /// returns the type. The receive loop uses this to walk a buffer and move the
    /// remainder once.
    /// </summary>
    internal static int TakeFrame(byte[] buffer, ref int start, int end, byte socketType)
    {
        var length = FrameCodec.CompleteFrameLength(buffer.AsSpan(start, end - start));
        if (length < 0) return -1;
        var bodyStart = start + PackHeadSize;
        start = bodyStart + length;
        if (length == 0)
            throw new ArgumentOutOfRangeException(nameof(buffer), "A frame of length 0 has no type byte.");
        var type = buffer[bodyStart];
        if (type == FrameType.Buff) DeliverToScripts(buffer.AsSpan(bodyStart, length), socketType);
        return type;
    }

    /// <summary>Hands a data frame's body, type byte first, with the connection's id to the scripts, if the script host is there.</summary>
    private static void DeliverToScripts(ReadOnlySpan<byte> body, byte socketType)
    {
        MainLua.Instance?.ListenerToc(body, socketType);
    }

    /// <summary>
    /// Unmasks an inbound frame that carries a trailing checksum. With a nonzero
    /// <paramref name="code"/>, a frame other than ping or pong whose checksum
    /// does not match gets the type 100.
    /// </summary>
    public static byte[] dec(byte[] bytes, int code)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        FrameCodec.OpenInbound(bytes, code, Keys);
        return bytes;
    }
}
