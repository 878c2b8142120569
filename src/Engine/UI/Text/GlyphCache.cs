using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using Texture = Engine.Rendering.Texture;

namespace Engine.UI.Text;

/// <summary>
/// The glyphs of one font rasterised so far, at every font size asked for,
/// packed into one texture per font. A character not seen before is
/// rasterised from the TrueType data when first asked for (on the CPU, so
/// headless runs lay text out exactly as the window does); one the font lacks
/// comes from its first fallback font that has it, into the same texture. When the texture is
/// full it doubles, up to 4096 pixels square; past that it starts afresh.
/// Either way <see cref="Version"/> changes and texts rebuild their meshes.
/// The top left 4 x 4 pixels are opaque white, for bars drawn with the font texture.
/// </summary>
public sealed class GlyphCache
{
    private const int StartSize = 512;
    private const int MaxSize = 4096;
    private const int Padding = 1;
    private const int WhiteBlock = 4;
    private static readonly ConditionalWeakTable<FontAsset, GlyphCache> Caches = new();

    private readonly FontAsset _font;
    private readonly FontMetrics _metrics;
    private readonly List<FontAsset> _chain = new();
    private readonly Dictionary<long, Glyph> _glyphs = new();
    private int _shelfX, _shelfY, _shelfHeight;

    private GlyphCache(FontAsset font)
    {
        _font = font;
        _metrics = FontMetrics.Of(font);
        Texture = NewTexture(StartSize);
    }

    private static readonly ConditionalWeakTable<FontAsset, string> Unusable = new();

    /// <summary>The cache of a font (made on first use); throws <see cref="InvalidDataException"/> for a file that is no usable font.</summary>
    public static GlyphCache For(FontAsset font) => Caches.GetValue(font, static f => new GlyphCache(f));

    /// <summary>The cache of a font, or null (reported once per font) when the file is no usable font.</summary>
    public static GlyphCache? TryFor(FontAsset font)
    {
        if (Caches.TryGetValue(font, out var known)) return known;
        if (Unusable.TryGetValue(font, out _)) return null;
        try
        {
            return For(font);
        }
        catch (InvalidDataException e)
        {
            Unusable.AddOrUpdate(font, e.Message);
            EngineConsole.Error($"FONT: {e.Message} Texts in it draw nothing.");
            return null;
        }
    }

    public Texture Texture { get; private set; }

    /// <summary>Changes whenever glyphs moved in (or left) the texture.</summary>
    public int Version { get; private set; }

    /// <summary>Pixels from the top of a line of this font size to its baseline.</summary>
    public int BaselineFromTop(int size) => _metrics.BaselineFromTop(size);

    /// <summary>Height of a line of this font size, in whole pixels.</summary>
    public int LineHeight(int size) => _metrics.LineHeight(size);

    /// <summary>
    /// The glyph of a character at a font size, rasterised now if it is new.
    /// A character no font of the chain has comes out as "?"; white space
    /// without a picture as the space (the ideographic space one em wide).
    /// </summary>
    public Glyph Get(int codepoint, int size, bool bold)
    {
        size = Math.Clamp(size, 1, 1024);
        var key = Key(codepoint, size, bold);
        if (_glyphs.TryGetValue(key, out var glyph)) return glyph;
        glyph = Find(codepoint, size, bold);
        _glyphs[key] = glyph;
        return glyph;
    }

    private Glyph Find(int codepoint, int size, bool bold)
    {
        if (codepoint < 32 || codepoint is 0x200B or 0xFEFF) return new Glyph(codepoint, 0, 0, 0, 0, 0, 0, 0);
        if (codepoint == 0x3000) return new Glyph(codepoint, size, 0, 0, 0, 0, 0, 0);
        if (codepoint != ' ' && codepoint < 0x10000 && char.IsWhiteSpace((char)codepoint) && !_metrics.Has(codepoint))
            return Get(' ', size, bold) with { Codepoint = codepoint };
        _chain.Clear();
        Collect(_font);
        foreach (var font in _chain)
            if (Rasterise(font, codepoint, size, bold) is { } found) return found;
        // Missing from every font: show the question mark rather than nothing.
        return codepoint == '?' ? new Glyph('?', size / 2, 0, 0, 0, 0, 0, 0) : Get('?', size, bold) with { Codepoint = codepoint };
    }

    // Depth first, each font once, so fallbacks of fallbacks count too and a cycle does no harm.
    private void Collect(FontAsset font)
    {
        if (_chain.Contains(font)) return;
        _chain.Add(font);
        foreach (var f in font.Fallbacks) Collect(f);
    }

    private static long Key(int codepoint, int pixelSize, bool bold) => ((long)codepoint << 12) | ((long)pixelSize << 1) | (bold ? 1L : 0L);

    /// <summary>The glyph from one font, or null when that font does not have the character.</summary>
    private unsafe Glyph? Rasterise(FontAsset font, int codepoint, int size, bool bold)
    {
        var metrics = FontMetrics.Of(font);
        if (!metrics.Has(codepoint)) return null;
        var advance = metrics.Advance(codepoint, size);
        // The rasteriser scales ascent-to-descent to the size it is given; give it the line height of the em size.
        var raster = metrics.LineHeight(size);
        GlyphInfo* info;
        fixed (byte* data = font.Data)
            info = Raylib.LoadFontData(data, font.Data.Length, raster, &codepoint, 1, FontType.Default);
        if (info == null)
        {
            EngineConsole.Error($"FONT: {font.Name} could not rasterise U+{codepoint:X4}; trying the next font");
            return null;
        }
        try
        {
            var g = *info;
            var width = g.Image.Width;
            var height = g.Image.Height;
            if (codepoint == ' ' || g.Image.Data == null || width <= 0 || height <= 0) return new Glyph(codepoint, advance, 0, 0, 0, 0, 0, 0);
            var ascent = (int)(metrics.Ascent * (raster / (float)(metrics.Ascent - metrics.Descent)));
            var top = ascent - g.OffsetY;
            var coverage = new ReadOnlySpan<byte>(g.Image.Data, width * height);
            var thicken = bold ? Math.Max(1, (int)MathF.Round(size / 24f)) : 0;
            var placed = Place(width + thicken, height);
            Blit(coverage, width, height, thicken, placed.X, placed.Y);
            return new Glyph(codepoint, advance + thicken, g.OffsetX, top, width + thicken, height, placed.X, placed.Y);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    private (int X, int Y) Place(int width, int height)
    {
        while (true)
        {
            var size = Texture.Width;
            if (width + Padding > size || height + Padding > size)
            {
                if (size < MaxSize) { Grow(); continue; }
                throw new InvalidOperationException($"FONT: a glyph of {width}x{height} pixels does not fit the glyph texture.");
            }
            if (_shelfX + width + Padding > size)
            {
                _shelfY += _shelfHeight;
                _shelfX = 0;
                _shelfHeight = 0;
            }
            if (_shelfY + height + Padding <= size)
            {
                var at = (_shelfX, _shelfY);
                _shelfX += width + Padding;
                _shelfHeight = Math.Max(_shelfHeight, height + Padding);
                return at;
            }
            if (size < MaxSize) Grow();
            else StartAfresh();
        }
    }

    private void Grow()
    {
        var old = Texture;
        var bigger = NewTexture(old.Width * 2);
        for (var row = 0; row < old.Height; row++)
            old.Pixels.AsSpan(row * old.Width * 4, old.Width * 4).CopyTo(bigger.Pixels.AsSpan(row * bigger.Width * 4));
        // Shelves continue below the old area; the strip to its right starts a new shelf.
        _shelfY = old.Height;
        _shelfX = 0;
        _shelfHeight = 0;
        Texture = bigger;
        Version++;
    }

    private void StartAfresh()
    {
        EngineConsole.Warning($"FONT: the glyph texture of {_font.Name} is full; starting it afresh");
        _glyphs.Clear();
        Texture = NewTexture(MaxSize);
        Version++;
    }

    private Texture NewTexture(int size)
    {
        // White everywhere, so filtering at glyph edges blends towards white, not black; opaque only where drawn.
        var pixels = new byte[size * size * 4];
        pixels.AsSpan().Fill(255);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 0;
        for (var y = 0; y < WhiteBlock; y++)
            for (var x = 0; x < WhiteBlock; x++) pixels[(y * size + x) * 4 + 3] = 255;
        _shelfX = WhiteBlock + Padding;
        _shelfY = 0;
        _shelfHeight = WhiteBlock + Padding;
        return new Texture(size, size, pixels, _font.Name + " glyphs");
    }

    private void Blit(ReadOnlySpan<byte> coverage, int width, int height, int thicken, int atX, int atY)
    {
        var pixels = Texture.Pixels;
        var stride = Texture.Width * 4;
        var outWidth = width + thicken;
        for (var y = 0; y < height; y++)
        {
            var row = coverage.Slice(y * width, width);
            var o = (atY + y) * stride + atX * 4;
            for (var x = 0; x < outWidth; x++)
            {
                // Bold: each pixel takes the strongest coverage within the thickening to its left.
                byte a = 0;
                for (var k = 0; k <= thicken; k++)
                {
                    var sx = x - k;
                    if (sx >= 0 && sx < width && row[sx] > a) a = row[sx];
                }
                pixels[o + 3] = a;
                o += 4;
            }
        }
        Texture.MarkChanged();
    }
}
