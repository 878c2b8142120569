using System.Numerics;
using Engine.Rendering;

namespace Engine.UI.Text;

/// <summary>
/// Lays out a string under <see cref="TextSettings"/>: rich-text tags, line
/// breaking (words, East Asian characters, hard breaks), line spacing,
/// alignment in the box and truncation of lines below it. It reports the lines
/// (first character, height, top), a cursor and width for every character of
/// the string including tag characters (which have no width) plus one end
/// position after the last, and a quad per laid-out character (vertices 4i to
/// 4i+3: top left, top right, bottom right, bottom left; blanks and tags as
/// empty quads). A font size is an em size in pixels; a line is as tall as the
/// font's ascent to descent at its largest size. All values are in pixels (units times the scale factor),
/// y up, origin at the box's pivot. Buffers are reused between runs.
/// </summary>
public sealed class TextLayout
{
    private const float ItalicSlant = 0.2f;

    private readonly RichTextParser _parser = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<TextCharacter> _characters = new();
    private readonly List<UIVertex> _vertices = new();
    private readonly List<(int Start, int End)> _ranges = new();
    private CharStyle[] _styles = new CharStyle[64];
    private Glyph[] _glyphs = new Glyph[64];
    private int[] _sizes = new int[64];

    public IReadOnlyList<TextLine> Lines => _lines;

    public IReadOnlyList<TextCharacter> Characters => _characters;

    /// <summary>Characters reported, including the end position after the last one.</summary>
    public int CharacterCount => _characters.Count;

    /// <summary>Characters of the string that were laid out (those on lines that fit).</summary>
    public int CharacterCountVisible { get; private set; }

    /// <summary>Four per laid-out character.</summary>
    public IReadOnlyList<UIVertex> Vertices => _vertices;

    /// <summary>The glyph texture the quads address, and its version when they were made.</summary>
    public Texture? Texture { get; private set; }

    public int GlyphVersion { get; private set; } = -1;

    /// <summary>Width of the widest laid-out line and height of the laid-out lines, in pixels.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Lays the text out. False (and nothing laid out) when the settings have no usable font.</summary>
    public bool Populate(string text, TextSettings settings) => Run(text ?? "", settings, withQuads: true);

    /// <summary>Width in pixels of the widest line when nothing wraps.</summary>
    public float GetPreferredWidth(string text, TextSettings settings)
    {
        settings.HorizontalOverflow = HorizontalWrap.Overflow;
        settings.VerticalOverflow = VerticalWrap.Overflow;
        Run(text ?? "", settings, withQuads: false);
        return Width;
    }

    /// <summary>Height in pixels of all lines, wrapped at the settings' width.</summary>
    public float GetPreferredHeight(string text, TextSettings settings)
    {
        settings.VerticalOverflow = VerticalWrap.Overflow;
        Run(text ?? "", settings, withQuads: false);
        return Height;
    }

    private bool Run(string text, TextSettings s, bool withQuads)
    {
        _lines.Clear();
        _characters.Clear();
        _vertices.Clear();
        _ranges.Clear();
        Width = Height = 0;
        CharacterCountVisible = 0;
        if (s.Font == null || GlyphCache.TryFor(s.Font) is not { } cache) return false;

        var scale = s.ScaleFactor > 0 ? s.ScaleFactor : 1f;
        var basePx = Math.Clamp((int)MathF.Round(s.FontSize * scale), 1, 1024);
        var n = text.Length;
        EnsureCapacity(n);
        var bold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var italic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        _parser.Parse(text, _styles, s.RichText, bold, italic);

        // A glyph texture that starts afresh mid-way moves earlier glyphs: fetch again once.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var version = cache.Version;
            FetchGlyphs(text, cache, basePx, scale);
            if (cache.Version == version) break;
        }
        Texture = cache.Texture;
        GlyphVersion = cache.Version;

        var boxWidth = MathF.Max(0, s.Extents.X * scale);
        var boxHeight = MathF.Max(0, s.Extents.Y * scale);
        BreakLines(text, s.HorizontalOverflow == HorizontalWrap.Wrap && boxWidth > 0, boxWidth);
        Place(text, s, cache, basePx, boxWidth, boxHeight, withQuads);
        return true;
    }

    private void FetchGlyphs(string text, GlyphCache cache, int basePx, float scale)
    {
        for (var i = 0; i < text.Length; i++)
        {
            ref var style = ref _styles[i];
            _sizes[i] = style.Size > 0 ? Math.Clamp((int)MathF.Round(style.Size * scale), 1, 1024) : basePx;
            if (style.IsTag)
            {
                _glyphs[i] = default;
                continue;
            }
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                // The low half rides with the high one: no width, nothing drawn.
                _styles[i + 1] = new CharStyle { IsTag = true };
            }
            _glyphs[i] = cp switch
            {
                '\n' or '\r' => new Glyph(cp, 0, 0, 0, 0, 0, 0, 0),
                '\t' => cache.Get(' ', _sizes[i], style.Bold) with { Codepoint = '\t', Advance = cache.Get(' ', _sizes[i], style.Bold).Advance * 4 },
                _ => cache.Get(cp, _sizes[i], style.Bold),
            };
        }
    }

    private void BreakLines(string text, bool wrap, float width)
    {
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        var previous = -1;
        for (var i = 0; i < text.Length; i++)
        {
            if (_styles[i].IsTag) continue;
            var cp = _glyphs[i].Codepoint;
            if (cp == '\n')
            {
                _ranges.Add((lineStart, i + 1));
                lineStart = i + 1;
                x = 0;
                lastBreak = previous = -1;
                continue;
            }
            var advance = _glyphs[i].Advance;
            var space = LineBreaking.IsBreakingSpace(cp);
            var breakBefore = previous >= 0 && !space && LineBreaking.CanBreakBetween(_glyphs[previous].Codepoint, cp);
            if (wrap && !space && previous >= 0 && x + advance > width)
            {
                var at = breakBefore ? i : lastBreak > lineStart ? lastBreak : i;
                // Forced break before closing punctuation: take the character before it along.
                if (at == i && !breakBefore && LineBreaking.IsNoStart(cp) && previous > lineStart) at = previous;
                _ranges.Add((lineStart, at));
                lineStart = at;
                x = 0;
                previous = -1;
                for (var k = at; k < i; k++)
                {
                    if (_styles[k].IsTag) continue;
                    x += _glyphs[k].Advance;
                    previous = k;
                }
                lastBreak = -1;
                breakBefore = false;
            }
            if (breakBefore) lastBreak = i;
            x += advance;
            if (space) lastBreak = i + 1;
            previous = i;
        }
        _ranges.Add((lineStart, text.Length));
    }

    private void Place(string text, in TextSettings s, GlyphCache cache, int basePx, float boxWidth, float boxHeight, bool withQuads)
    {
        var truncate = s.VerticalOverflow == VerticalWrap.Truncate;
        var spacing = s.LineSpacing;
        var column = (int)s.Alignment % 3;
        var row = (int)s.Alignment / 3;

        // Which lines fit, and the height of the block they make.
        var kept = 0;
        var offset = 0f;
        var blockHeight = 0f;
        for (var k = 0; k < _ranges.Count; k++)
        {
            var h = cache.LineHeight(LargestSize(_ranges[k], basePx));
            if (truncate && offset + h > boxHeight + 0.01f) break;
            blockHeight = offset + h;
            offset += h * spacing;
            kept++;
        }

        var left = -s.Pivot.X * boxWidth;
        var top = (1f - s.Pivot.Y) * boxHeight;
        var blockTop = top - MathF.Round(row * 0.5f * (boxHeight - blockHeight));
        var texture = cache.Texture;
        var lineTop = blockTop;
        var pen = left;
        for (var k = 0; k < kept; k++)
        {
            var (start, end) = _ranges[k];
            var largest = LargestSize(_ranges[k], basePx);
            var h = cache.LineHeight(largest);
            var lineWidth = LineWidth(start, end);
            Width = MathF.Max(Width, lineWidth);
            pen = left + MathF.Round(column * 0.5f * (boxWidth - lineWidth));
            _lines.Add(new TextLine(start, h, lineTop));
            var baseline = lineTop - cache.BaselineFromTop(largest);
            for (var i = start; i < end; i++)
            {
                var tag = _styles[i].IsTag;
                var glyph = _glyphs[i];
                var advance = tag ? 0f : glyph.Advance;
                _characters.Add(new TextCharacter(new Vector2(pen, lineTop), advance));
                if (withQuads) AddQuad(i, pen, baseline, texture, s.Color);
                pen += advance;
            }
            if (k < kept - 1) lineTop -= h * spacing;
        }
        if (kept == 0) pen = left;
        _characters.Add(new TextCharacter(new Vector2(pen, lineTop), 0f));
        CharacterCountVisible = kept == 0 ? 0 : _ranges[kept - 1].End;
        Height = blockHeight;
    }

    // The largest font size on a line sets its height and its baseline.
    private int LargestSize((int Start, int End) range, int basePx)
    {
        var h = 0;
        for (var i = range.Start; i < range.End; i++)
            if (!_styles[i].IsTag) h = Math.Max(h, _sizes[i]);
        return h > 0 ? h : basePx;
    }

    // Up to the end of the last character that is not a trailing space or break.
    private float LineWidth(int start, int end)
    {
        float x = 0, width = 0;
        for (var i = start; i < end; i++)
        {
            if (_styles[i].IsTag) continue;
            var cp = _glyphs[i].Codepoint;
            x += _glyphs[i].Advance;
            if (!LineBreaking.IsBreakingSpace(cp) && cp != '\n' && cp != '\r') width = x;
        }
        return width;
    }

    private void AddQuad(int i, float pen, float baseline, Texture texture, Color textColor)
    {
        ref var style = ref _styles[i];
        var color = style.HasColor ? style.Color : textColor;
        var glyph = _glyphs[i];
        if (style.IsTag || !glyph.HasPicture)
        {
            var p = new Vector3(pen, baseline, 0);
            for (var k = 0; k < 4; k++) _vertices.Add(new UIVertex(p, color, Vector2.Zero));
            return;
        }
        var yTop = baseline + glyph.Top;
        var yBottom = yTop - glyph.Height;
        var x0 = pen + glyph.OffsetX;
        var x1 = x0 + glyph.Width;
        var slant = style.Italic ? ItalicSlant : 0f;
        var shiftTop = (yTop - baseline) * slant;
        var shiftBottom = (yBottom - baseline) * slant;
        var u0 = glyph.AtlasX / (float)texture.Width;
        var v0 = glyph.AtlasY / (float)texture.Height;
        var u1 = (glyph.AtlasX + glyph.Width) / (float)texture.Width;
        var v1 = (glyph.AtlasY + glyph.Height) / (float)texture.Height;
        _vertices.Add(new UIVertex(new Vector3(x0 + shiftTop, yTop, 0), color, new Vector2(u0, v0)));
        _vertices.Add(new UIVertex(new Vector3(x1 + shiftTop, yTop, 0), color, new Vector2(u1, v0)));
        _vertices.Add(new UIVertex(new Vector3(x1 + shiftBottom, yBottom, 0), color, new Vector2(u1, v1)));
        _vertices.Add(new UIVertex(new Vector3(x0 + shiftBottom, yBottom, 0), color, new Vector2(u0, v1)));
    }

    private void EnsureCapacity(int n)
    {
        if (_styles.Length >= n) return;
        var size = Math.Max(n, _styles.Length * 2);
        _styles = new CharStyle[size];
        _glyphs = new Glyph[size];
        _sizes = new int[size];
    }
}
