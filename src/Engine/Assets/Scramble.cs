using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>
/// The two byte scramblings of packed files, shared by the client (which
/// unscrambles) and the content packer (which scrambles):
/// a single-byte XOR for package files, and the seeded mask of script archives.
/// </summary>
public static class Scramble
{
    /// <summary>Bytes of the little-endian seed that begins a masked archive.</summary>
    public const int SeedSize = 4;

    /// <summary>XORs every byte with <paramref name="key"/>, in place; applying it twice restores the bytes.</summary>
    public static void Xor(Span<byte> data, byte key)
    {
        if (key == 0) return;
        foreach (ref var b in data) b ^= key;
    }

    /// <summary>
    /// Unmasks a script archive in place: the first four bytes are the seed and
    /// stay as they are; every later byte is XORed with a byte of the seed,
    /// which advances by the C library's sample generator every four bytes.
    /// False, with nothing changed, when the data is shorter than the seed.
    /// </summary>
    public static bool UnmaskArchive(Span<byte> data)
    {
        if (data.Length < SeedSize) return false;
        var seed = BinaryPrimitives.ReadUInt32LittleEndian(data);
        for (var i = SeedSize; i < data.Length; i++)
        {
            if ((i & 3) == 0) seed = unchecked(seed * 1103515245u + 12345u);
            data[i] ^= (byte)(seed >> (8 * (i & 3)));
        }
        return true;
    }

    /// <summary>
    /// Masks an archive in place, for the content packer: the first four bytes
    /// of the plain archive (its header) are the seed and stay readable. The
    /// mask is a XOR stream that depends on those bytes alone, so masking and
    /// unmasking are the same step. False, with nothing changed, when shorter than the seed.
    /// </summary>
    public static bool MaskArchive(Span<byte> data) => UnmaskArchive(data);
}
