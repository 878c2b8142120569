using System.Buffers.Binary;

namespace Engine.UI.Text;

/// <summary>
/// The vertical metrics of a TrueType font from its horizontal header: ascent
/// above the baseline, descent below it (negative), in font units. A pixel
/// size is the distance from ascent to descent, as the rasteriser scales it.
/// </summary>
internal readonly record struct FontMetrics(int Ascent, int Descent, int LineGap)
{
    public static FontMetrics Read(byte[] ttf, string name)
    {
        try
        {
            var data = ttf.AsSpan();
            var start = 0;
            if (data.Length >= 16 && data[..4].SequenceEqual("ttcf"u8)) start = (int)BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
            var tables = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
            for (var i = 0; i < tables; i++)
            {
                var record = data.Slice(start + 12 + i * 16, 16);
                if (!record[..4].SequenceEqual("hhea"u8)) continue;
                var hhea = data[(int)BinaryPrimitives.ReadUInt32BigEndian(record[8..])..];
                var ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
                var descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
                var gap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
                if (ascent - descent <= 0) break;
                return new FontMetrics(ascent, descent, gap);
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A cut-off file: reported below like a file without the header.
        }
        throw new InvalidDataException($"Font {name} is not a TrueType font with a horizontal header.");
    }

    /// <summary>Pixels from the top of a line of this pixel size down to its baseline.</summary>
    public int BaselineFromTop(int pixelSize) => (int)(Ascent * (pixelSize / (float)(Ascent - Descent)));
}
