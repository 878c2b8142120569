namespace Engine.Assets;

/// <summary>
/// CRC-32 of IEEE 802.3 (as in zlib): reflected polynomial 0xEDB88320, register
/// started at all ones, result inverted. Computed by System.IO.Hashing, which
/// uses the processor's carry-less multiply; file lists write it with <see cref="ToText"/>.
/// </summary>
public static class Crc32
{
    public const uint Polynomial = 0xEDB88320u;

    /// <summary>A fresh copy of the classic one-byte lookup table (kept for callers that show or check it).</summary>
    public static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var entry = i;
            for (var bit = 0; bit < 8; bit++)
                entry = (entry & 1) != 0 ? (entry >> 1) ^ Polynomial : entry >> 1;
            table[i] = entry;
        }
        return table;
    }

    /// <summary>The CRC of <paramref name="data"/>.</summary>
    public static uint Compute(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);

    /// <summary>The CRC as file lists write it: lower-case hexadecimal without leading zeros ("0" for 0).</summary>
    public static string ToText(uint crc) => crc.ToString("x");
}
