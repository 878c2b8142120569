using Engine.Assets;

namespace Packer.Output;

/// <summary>The CRC text of the file lists: CRC-32 (IEEE 802.3) in lower-case hexadecimal without leading zeros.</summary>
public static class CrcText
{
    public static string Of(ReadOnlySpan<byte> bytes) => Crc32.ToText(Crc32.Compute(bytes));
}
