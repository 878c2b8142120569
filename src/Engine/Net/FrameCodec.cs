using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine.Net;

/// <summary>
/// The frame layout of the game protocol, shared by the client and the local
/// game server. All integers are big-endian; every frame starts with a 2-byte
/// length that counts the bytes after it.
/// <code>
/// outbound (client to server), body of n >= 1 bytes, body[0] is the type:
///   [0..2) length = n + 2   [2..4) checksum   [4..4+n) body, masked in 16-bit words
/// heartbeat (client to server):  00 01 05
/// inbound (server to client):    [0..2) length L   [2..2+L) body
/// inbound with trailing checksum (L >= 2):
///   [0..2) length L   [2..L) body, masked byte by byte   [L..L+2) checksum
/// </code>
/// The mask index of outbound word k is sendId + k (modulo 128); the checksum
/// is (sendId * sendId) mod M plus the unmasked words (a final odd byte counts
/// as a plain byte), kept to its low 16 bits. Nothing here allocates.
/// </summary>
public static class FrameCodec
{
    public const int LengthSize = 2;
    public const int ChecksumSize = 2;
    public const int OutboundBodyOffset = LengthSize + ChecksumSize;

    /// <summary>The largest value the length field can hold.</summary>
    public const int MaxLength = ushort.MaxValue;

    /// <summary>The largest frame on the wire: the length field and 65535 bytes.</summary>
    public const int MaxFrameSize = LengthSize + MaxLength;

    /// <summary>The largest body an outbound frame can carry.</summary>
    public const int MaxOutboundBody = MaxLength - ChecksumSize;

    /// <summary>Fewer buffered bytes than this are never a frame (not even 00 00, whose type byte is missing).</summary>
    public const int MinBuffered = 3;

    public static int ReadLength(ReadOnlySpan<byte> frame) => BinaryPrimitives.ReadUInt16BigEndian(frame);

    /// <summary>
    /// The length field L of the first frame in <paramref name="buffered"/> when
    /// all of its L + 2 bytes are there; -1 when more bytes are needed.
    /// </summary>
    public static int CompleteFrameLength(ReadOnlySpan<byte> buffered)
    {
        if (buffered.Length < MinBuffered) return -1;
        var length = ReadLength(buffered);
        return LengthSize + length > buffered.Length ? -1 : length;
    }

    /// <summary>(sendId * sendId) mod M, the start of every outbound checksum.</summary>
    public static int ChecksumSeed(int sendId, FrameKeys keys) => (int)((long)sendId * sendId % keys.ChecksumModulus);

    /// <summary>
    /// Writes the outbound frame of <paramref name="body"/> into the front of
    /// <paramref name="destination"/>, masked with <paramref name="sendId"/>, and
    /// returns its size (body length + 4).
    /// </summary>
    public static int WriteOutbound(ReadOnlySpan<byte> body, int sendId, Span<byte> destination, FrameKeys keys)
    {
        if (body.Length > MaxOutboundBody)
            throw new ArgumentOutOfRangeException(nameof(body), body.Length, $"A frame body holds at most {MaxOutboundBody} bytes.");
        var size = OutboundBodyOffset + body.Length;
        var frame = destination[..size];
        CheckMaskIndexes(sendId, body.Length);
        var bodyOut = frame[OutboundBodyOffset..];
        if (body.Overlaps(bodyOut, out var offset) && offset != 0)
        {
            // Masking reads ahead of where it writes; a body that overlaps its own place is copied first.
            body.CopyTo(bodyOut);
            body = bodyOut;
        }
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)(body.Length + ChecksumSize));
        var sum = (uint)ChecksumSeed(sendId, keys) + Mask(body, bodyOut, sendId, keys, unmask: false);
        BinaryPrimitives.WriteUInt16BigEndian(frame[LengthSize..], (ushort)sum);
        return size;
    }

    /// <summary>
    /// Masks the body of an outbound frame in place (its length field already
    /// set, the body at offset 4) and writes its checksum.
    /// </summary>
    public static void SealOutbound(Span<byte> frame, int sendId, FrameKeys keys)
    {
        CheckOutbound(frame, sendId);
        var sum = (uint)ChecksumSeed(sendId, keys) + Mask(frame[OutboundBodyOffset..], frame[OutboundBodyOffset..], sendId, keys, unmask: false);
        BinaryPrimitives.WriteUInt16BigEndian(frame[LengthSize..], (ushort)sum);
    }

    /// <summary>
    /// The server's side of <see cref="SealOutbound"/>: unmasks the body of an
    /// outbound frame in place and tells whether its checksum matches
    /// <paramref name="sendId"/>. On a mismatch the body is left unmasked with
    /// that id; <see cref="SealOutbound"/> with the same id restores the masked bytes.
    /// </summary>
    public static bool OpenOutbound(Span<byte> frame, int sendId, FrameKeys keys)
    {
        CheckOutbound(frame, sendId);
        var expected = BinaryPrimitives.ReadUInt16BigEndian(frame[LengthSize..]);
        var sum = (uint)ChecksumSeed(sendId, keys) + Mask(frame[OutboundBodyOffset..], frame[OutboundBodyOffset..], sendId, keys, unmask: true);
        return (ushort)sum == expected;
    }

    /// <summary>
    /// Unmasks an inbound frame with a trailing checksum in place (mask index =
    /// position in the body, one byte at a time). With <paramref name="code"/> 0
    /// nothing is verified; otherwise, unless the frame is a ping or pong, a sum
    /// (code plus the unmasked bytes) that differs from the checksum turns the
    /// type byte into <see cref="FrameType.BadChecksum"/>.
    /// </summary>
    public static void OpenInbound(Span<byte> frame, int code, FrameKeys keys)
    {
        if (frame.Length < LengthSize + ChecksumSize)
            throw new ArgumentException("An inbound frame with a checksum has at least 4 bytes.", nameof(frame));
        var length = ReadLength(frame);
        if (length < ChecksumSize || frame.Length < length + ChecksumSize)
            throw new ArgumentException($"The frame's length {length} does not fit its {frame.Length} bytes.", nameof(frame));
        var checksum = BinaryPrimitives.ReadUInt16BigEndian(frame[length..]);
        var sum = code;
        var body = frame[LengthSize..length];
        for (var i = 0; i < body.Length; i++)
        {
            var b = (byte)(body[i] - keys.Mask(i));
            body[i] = b;
            sum += b;
        }
        if (code == 0) return;
        if (frame[LengthSize] is FrameType.Ping or FrameType.Pong) return;
        if (sum % 65536 != checksum) frame[LengthSize] = FrameType.BadChecksum;
    }

    private static void CheckOutbound(Span<byte> frame, int sendId)
    {
        if (frame.Length < OutboundBodyOffset)
            throw new ArgumentException("An outbound frame has at least its length and checksum fields.", nameof(frame));
        CheckMaskIndexes(sendId, frame.Length - OutboundBodyOffset);
    }

    /// <summary>
    /// Mask indexes run from the send id to send id + words - 1 and are never
    /// negative: a negative send id, or one whose last index passes the largest
    /// int, fails instead of wrapping.
    /// </summary>
    private static void CheckMaskIndexes(int sendId, int bodyLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sendId);
        var lastIndex = (long)sendId + (bodyLength + 1) / 2 - 1;
        if (lastIndex > int.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(sendId), sendId,
                $"Send id {sendId} with a body of {bodyLength} bytes runs the mask index past {int.MaxValue}.");
    }

    /// <summary>
    /// Writes word k of <paramref name="source"/> plus (or, to unmask, minus)
    /// m(start + k) into <paramref name="destination"/> and returns the sum of
    /// the unmasked words; a final odd byte takes the next mask value alone. The
    /// two spans are the same (in place) or do not overlap; one pass either way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] // so that each caller's constant direction folds away
    private static uint Mask(ReadOnlySpan<byte> source, Span<byte> destination, int start, FrameKeys keys, bool unmask)
    {
        var wordCount = source.Length / 2;
        ref var from = ref Unsafe.As<byte, ushort>(ref MemoryMarshal.GetReference(source));
        ref var to = ref Unsafe.As<byte, ushort>(ref MemoryMarshal.GetReference(destination[..source.Length]));
        ref var masks = ref MemoryMarshal.GetReference(keys.MaskWords);
        uint sum = 0;
        var k = 0;
        if (Avx2.IsSupported && wordCount >= Vector256<ushort>.Count)
        {
            // Only the low 16 bits of the sum are kept, so 16-bit lanes that wrap sum exactly.
            var total = Vector256<ushort>.Zero;
            var swap = Vector256.Create((byte)1, 0, 3, 2, 5, 4, 7, 6, 9, 8, 11, 10, 13, 12, 15, 14, 1, 0, 3, 2, 5, 4, 7, 6, 9, 8, 11, 10, 13, 12, 15, 14);
            for (; k <= wordCount - Vector256<ushort>.Count; k += Vector256<ushort>.Count)
            {
                var word = Avx2.Shuffle(Vector256.LoadUnsafe(ref from, (nuint)k).AsByte(), swap).AsUInt16();
                var mask = Vector256.LoadUnsafe(ref masks, (nuint)((start + k) & (FrameKeys.MaskCount - 1)));
                var plain = unmask ? word - mask : word;
                var stored = unmask ? plain : word + mask;
                total += plain;
                Avx2.Shuffle(stored.AsByte(), swap).AsUInt16().StoreUnsafe(ref to, (nuint)k);
            }
            sum = Vector256.Sum(total);
        }
        else if (Vector.IsHardwareAccelerated && wordCount >= Vector<ushort>.Count && Vector<ushort>.Count <= FrameKeys.MaskCount)
        {
            var total = Vector<ushort>.Zero;
            for (; k <= wordCount - Vector<ushort>.Count; k += Vector<ushort>.Count)
            {
                var raw = Vector.LoadUnsafe(ref from, (nuint)k);
                var word = BitConverter.IsLittleEndian ? (raw << 8) | (raw >> 8) : raw;
                var mask = Vector.LoadUnsafe(ref masks, (nuint)((start + k) & (FrameKeys.MaskCount - 1)));
                var plain = unmask ? word - mask : word;
                var stored = unmask ? plain : word + mask;
                total += plain;
                (BitConverter.IsLittleEndian ? (stored << 8) | (stored >> 8) : stored).StoreUnsafe(ref to, (nuint)k);
            }
            sum = Vector.Sum(total);
        }
        for (; k < wordCount; k++)
        {
            var at = 2 * k;
            var word = BinaryPrimitives.ReadUInt16BigEndian(source[at..]);
            var mask = (ushort)keys.Mask(start + k);
            var plain = unmask ? (ushort)(word - mask) : word;
            BinaryPrimitives.WriteUInt16BigEndian(destination[at..], unmask ? plain : (ushort)(word + mask));
            sum += plain;
        }
        if ((source.Length & 1) == 1)
        {
            var last = source[^1];
            var mask = (byte)keys.Mask(start + wordCount);
            var plain = unmask ? (byte)(last - mask) : last;
            destination[source.Length - 1] = unmask ? plain : (byte)(last + mask);
            sum += plain;
        }
        return sum;
    }
}
