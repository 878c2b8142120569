using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>
/// CRC-32 of IEEE 802.3 (as in zlib): reflected polynomial 0xEDB88320, register
/// started at all ones, result inverted. Table-driven; eight bytes per step
/// with the slicing-by-8 tables derived from the one-byte table, which gives
/// the same result as the one-byte loop. File lists write it with <see cref="ToText"/>.
/// </summary>
public static class Crc32
{
    public const uint Polynomial = 0xEDB88320u;

    // Eight tables of 256 entries; the first is the classic one-byte table.
    private static readonly uint[] Tables = BuildSlicingTables();

    /// <summary>A fresh copy of the one-byte lookup table.</summary>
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
    public static uint Compute(ReadOnlySpan<byte> data) => Append(0, data);

    /// <summary>The CRC of the bytes whose CRC was <paramref name="crc"/> followed by <paramref name="data"/>.</summary>
    public static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        var t = Tables;
        var register = ~crc;
        while (data.Length >= 8)
        {
            var low = BinaryPrimitives.ReadUInt32LittleEndian(data) ^ register;
            var high = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
            register = t[7 * 256 + (low & 0xFF)] ^ t[6 * 256 + ((low >> 8) & 0xFF)]
                ^ t[5 * 256 + ((low >> 16) & 0xFF)] ^ t[4 * 256 + (low >> 24)]
                ^ t[3 * 256 + (high & 0xFF)] ^ t[2 * 256 + ((high >> 8) & 0xFF)]
                ^ t[256 + ((high >> 16) & 0xFF)] ^ t[high >> 24];
            data = data[8..];
        }
        foreach (var b in data) register = t[(register ^ b) & 0xFF] ^ (register >> 8);
        return ~register;
    }

    /// <summary>The CRC as file lists write it: lower-case hexadecimal without leading zeros ("0" for 0).</summary>
    public static string ToText(uint crc) => crc.ToString("x");

    private static uint[] BuildSlicingTables()
    {
        var tables = new uint[8 * 256];
        BuildTable().CopyTo(tables, 0);
        for (var k = 1; k < 8; k++)
        for (var i = 0; i < 256; i++)
        {
            var previous = tables[(k - 1) * 256 + i];
            tables[k * 256 + i] = (previous >> 8) ^ tables[previous & 0xFF];
        }
        return tables;
    }
}
