/*
 * Turns a string with inline tags into one CharStyle per UTF-16 character, written to the caller's
 * span at the same index. Parse walks the string once and offers each '<' to TryTag, which either
 * consumes a whole tag and updates the open state, or refuses it so that the '<' is styled as
 * ordinary text. Bold and italic are depth counters local to Parse, while open colours and sizes
 * are stacks kept in fields, so one instance must not run two parses at once. TextLayout runs this
 * before it fetches glyphs, because the styles decide each glyph's size and weight.
 */
using System.Globalization;
using Engine.Rendering;

namespace Engine.UI.Text;

/// <summary>
/// Reads the rich-text tags of a string: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt; (also
/// #rgb, #rgba, #rrggbbaa and colour names) and &lt;size=n&gt;, each closed by its
/// &lt;/...&gt;. A tag it does not know, or a closing tag with nothing open, is
/// plain text. Tags stay in the string (so character indexes match it) and
/// are marked as having no width.
/// </summary>
internal sealed class RichTextParser
{
    /// <summary>
    /// Packed as 0xrrggbbaa, the layout TryColor unpacks.
    /// </summary>
    private static readonly Dictionary<string, uint> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00ffffff, ["cyan"] = 0x00ffffff, ["black"] = 0x000000ff, ["blue"] = 0x0000ffff,
        ["brown"] = 0xa52a2aff, ["darkblue"] = 0x0000a0ff, ["fuchsia"] = 0xff00ffff, ["magenta"] = 0xff00ffff,
        ["green"] = 0x008000ff, ["grey"] = 0x808080ff, ["gray"] = 0x808080ff, ["lightblue"] = 0xadd8e6ff,
        ["lime"] = 0x00ff00ff, ["maroon"] = 0x800000ff, ["navy"] = 0x000080ff, ["olive"] = 0x808000ff,
        ["orange"] = 0xffa500ff, ["purple"] = 0x800080ff, ["red"] = 0xff0000ff, ["silver"] = 0xc0c0c0ff,
        ["teal"] = 0x008080ff, ["white"] = 0xffffffff, ["yellow"] = 0xffff00ff,
    };

    /// <summary>
    /// Finds a name from a slice of the text without allocating a string. It must stay below Names,
    /// since static fields initialise in textual order.
    /// </summary>
    private static readonly Dictionary<string, uint>.AlternateLookup<ReadOnlySpan<char>> NameLookup =
        Names.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// Counts both brackets, and bounds the scan made for each '&lt;'.
    /// </summary>
    private const int LongestTag = 64;

    private readonly List<Color> _colors = new();
    private readonly List<float> _sizes = new();

    /// <summary>
    /// The span needs at least text.Length entries; those beyond are left untouched. A tag never
    /// closed applies to the end of the text.
    /// </summary>
    public void Parse(string text, Span<CharStyle> styles, bool rich, bool bold, bool italic)
    {
        _colors.Clear();
        _sizes.Clear();
        int boldDepth = 0, italicDepth = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, ref boldDepth, ref italicDepth, out var end))
            {
                for (var k = i; k <= end; k++) styles[k] = new CharStyle { IsTag = true };
                i = end + 1;
                continue;
            }
            // The innermost open colour and size win. Size 0 means no size tag is open, and
            // TextLayout then uses its base size.
            styles[i] = new CharStyle
            {
                HasColor = _colors.Count > 0,
                Color = _colors.Count > 0 ? _colors[^1] : default,
                Size = _sizes.Count > 0 ? _sizes[^1] : 0f,
                Bold = bold || boldDepth > 0,
                Italic = italic || italicDepth > 0,
            };
            i++;
        }
    }

    /// <summary>
    /// The depths and stacks change only when this returns true; on false the caller ignores the
    /// end index.
    /// </summary>
    private bool TryTag(string text, int start, ref int boldDepth, ref int italicDepth, out int end)
    {
        end = -1;
        var limit = Math.Min(text.Length, start + LongestTag);
        for (var k = start + 1; k < limit; k++)
        {
            // In "a < b <i>" the first '<' becomes plain text and the later one gets its own try.
            if (text[k] == '<') return false;
            if (text[k] == '>') { end = k; break; }
        }
        if (end < 0) return false;
        var inner = text.AsSpan(start + 1, end - start - 1);
        var closing = inner.Length > 0 && inner[0] == '/';
        if (closing) inner = inner[1..];
        var eq = inner.IndexOf('=');
        var name = eq < 0 ? inner : inner[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(inner[(eq + 1)..]);

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && eq < 0) return Toggle(ref boldDepth, closing);
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && eq < 0) return Toggle(ref italicDepth, closing);
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            // Each kind of tag closes only its own stack, so overlapping tags such as
            // <b><color=red></b></color> work.
            if (closing) return eq < 0 && Pop(_colors);
            if (!TryColor(value, out var color)) return false;
            _colors.Add(color);
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing) return eq < 0 && Pop(_sizes);
            // Written as !(size > 0) so that NaN is refused too.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || size > 1000) return false;
            _sizes.Add(size);
            return true;
        }
        return false;
    }

    private static bool Toggle(ref int depth, bool closing)
    {
        if (!closing)
        {
            depth++;
            return true;
        }
        if (depth == 0) return false;
        depth--;
        return true;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        // The length check keeps a lone quote from being sliced with its end before its start.
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) s = s[1..^1];
        return s;
    }

    /// <summary>Reads "#rgb", "#rgba", "#rrggbb", "#rrggbbaa" or a colour name.</summary>
    internal static bool TryColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            switch (hex.Length)
            {
                // "#f80" parses to 0xf80, gains an opaque alpha digit as 0xf80f, and expands to
                // 0xff8800ff.
                case 3: v = Expand((v << 4) | 0xF); break;
                case 4: v = Expand(v); break;
                case 6: v = (v << 8) | 0xFF; break;
                case 8: break;
                // Also catches longer input whose leading zeros let it parse, such as nine digits.
                default: return false;
            }
            color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        if (s.Length == 0 || s.Length > 16) return false;
        if (!NameLookup.TryGetValue(s, out var named)) return false;
        color = new Color((byte)(named >> 24), (byte)(named >> 16), (byte)(named >> 8), (byte)named);
        return true;
    }

    // Four hex digits rgba to eight, each digit doubled.
    private static uint Expand(uint v)
    {
        // Takes the highest digit first; (d << 4) | d turns 0xa into 0xaa.
        uint result = 0;
        for (var shift = 12; shift >= 0; shift -= 4)
        {
            var d = (v >> shift) & 0xF;
            result = (result << 8) | (d << 4) | d;
        }
        return result;
    }
}
