using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Engine.UI.Text;

/// <summary>
/// What layout needs from a TrueType font's tables: units per em ("head"),
/// ascent and descent ("hhea"), which characters it has ("cmap", formats 4
/// and 12) and their advances ("hmtx"). A font size is the em size in pixels,
/// as in typesetting: an ideograph at size 20 is 20 pixels wide; a line is as
/// tall as ascent to descent at that size.
/// </summary>
internal sealed class FontMetrics
{
    private static readonly ConditionalWeakTable<FontAsset, FontMetrics> Known = new();

    private readonly byte[] _data;
    private readonly int _cmap;
    private readonly int _cmapFormat;
    private readonly int _hmtx;
    private readonly int _longMetrics;

    private FontMetrics(byte[] data, int unitsPerEm, int ascent, int descent, int cmap, int cmapFormat, int hmtx, int longMetrics)
    {
        _data = data;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        _cmap = cmap;
        _cmapFormat = cmapFormat;
        _hmtx = hmtx;
        _longMetrics = longMetrics;
    }

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }

    public static FontMetrics Of(FontAsset font) => Known.GetValue(font, static f => Read(f.Data, f.Name));

    /// <summary>Height of a line (ascent to descent) at a font size, in whole pixels.</summary>
    public int LineHeight(int size) => Math.Max(1, (int)MathF.Round(size * (Ascent - Descent) / (float)UnitsPerEm));

    /// <summary>Pixels from the top of a line of this font size down to its baseline.</summary>
    public int BaselineFromTop(int size) => (int)MathF.Round(size * Ascent / (float)UnitsPerEm);

    /// <summary>Advance of a character at a font size, in whole pixels (0 when the font lacks it).</summary>
    public int Advance(int codepoint, int size)
    {
        var glyph = GlyphIndex(codepoint);
        if (glyph == 0) return 0;
        var entry = _hmtx + 4 * Math.Min(glyph, _longMetrics - 1);
        return (int)MathF.Round(U16(entry) * size / (float)UnitsPerEm);
    }

    /// <summary>True when the font has a glyph for the character.</summary>
    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    private int GlyphIndex(int c)
    {
        try
        {
            return _cmapFormat == 12 ? Format12(c) : Format4(c);
        }
        catch (IndexOutOfRangeException)
        {
            return 0;
        }
    }

    private int Format4(int c)
    {
        if (c > 0xFFFF) return 0;
        var segments = U16(_cmap + 6) / 2;
        var ends = _cmap + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var ranges = deltas + segments * 2;
        int lo = 0, hi = segments - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (U16(ends + mid * 2) < c) lo = mid + 1;
            else hi = mid - 1;
        }
        if (lo >= segments || U16(starts + lo * 2) > c) return 0;
        var delta = (short)U16(deltas + lo * 2);
        var rangeOffset = U16(ranges + lo * 2);
        if (rangeOffset == 0) return (c + delta) & 0xFFFF;
        var glyph = U16(ranges + lo * 2 + rangeOffset + (c - U16(starts + lo * 2)) * 2);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int c)
    {
        var groups = (int)U32(_cmap + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var g = _cmap + 16 + mid * 12;
            if (c < U32(g)) hi = mid - 1;
            else if (c > U32(g + 4)) lo = mid + 1;
            else return (int)(U32(g + 8) + (uint)(c - U32(g)));
        }
        return 0;
    }

    private int U16(int at) => (_data[at] << 8) | _data[at + 1];

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));

    public static FontMetrics Read(byte[] ttf, string name)
    {
        try
        {
            var data = ttf.AsSpan();
            var start = 0;
            if (data.Length >= 16 && data[..4].SequenceEqual("ttcf"u8)) start = (int)BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
            var tables = BinaryPrimitives.ReadUInt16BigEndian(data[(start + 4)..]);
            int unitsPerEm = 0, ascent = 0, descent = 0, longMetrics = 0, hmtx = -1, cmap = -1;
            for (var i = 0; i < tables; i++)
            {
                var record = data.Slice(start + 12 + i * 16, 16);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var table = data[offset..];
                var tag = record[..4];
                if (tag.SequenceEqual("head"u8)) unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(table[18..]);
                else if (tag.SequenceEqual("hmtx"u8)) hmtx = offset;
                else if (tag.SequenceEqual("cmap"u8)) cmap = offset;
                else if (tag.SequenceEqual("hhea"u8))
                {
                    ascent = BinaryPrimitives.ReadInt16BigEndian(table[4..]);
                    descent = BinaryPrimitives.ReadInt16BigEndian(table[6..]);
                    longMetrics = BinaryPrimitives.ReadUInt16BigEndian(table[34..]);
                }
            }
            var (subtable, format) = cmap < 0 ? (-1, 0) : ChooseCmap(data, cmap);
            if (unitsPerEm > 0 && ascent - descent > 0 && hmtx >= 0 && longMetrics > 0 && subtable >= 0)
                return new FontMetrics(ttf, unitsPerEm, ascent, descent, subtable, format, hmtx, longMetrics);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A cut-off file: reported below like a file without the tables.
        }
        throw new InvalidDataException($"Font {name} is not a TrueType font with head, hhea, hmtx and a Unicode cmap.");
    }

    // A full Unicode map (format 12) when there is one, else the basic plane one (format 4).
    private static (int Offset, int Format) ChooseCmap(ReadOnlySpan<byte> data, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
        (int, int) basic = (-1, 0);
        for (var i = 0; i < count; i++)
        {
            var r = data[(cmap + 4 + i * 8)..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(r);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(r[2..]);
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(r[4..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(data[sub..]);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 12) return (sub, 12);
            if (format == 4 && basic.Item1 < 0) basic = (sub, 4);
        }
        return basic;
    }
}
