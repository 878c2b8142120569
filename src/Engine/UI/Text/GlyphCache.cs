using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using Texture = Engine.Rendering.Texture;

namespace Engine.UI.Text;

/// <summary>
/// The glyphs of one font rasterised so far, at every pixel size asked for,
/// packed into one texture per font. A character not seen before is
/// rasterised from the TrueType data when first asked for (on the CPU, so
/// headless runs lay text out exactly as the window does). When the texture is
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
    private readonly Dictionary<long, Glyph> _glyphs = new();
    private int _shelfX, _shelfY, _shelfHeight;

    private GlyphCache(FontAsset font)
    {
        _font = font;
        _metrics = FontMetrics.Read(font.Data, font.Name);
        Texture = NewTexture(StartSize);
    }

    /// <summary>The cache of a font (made on first use).</summary>
    public static GlyphCache For(FontAsset font) => Caches.GetValue(font, static f => new GlyphCache(f));

    public Texture Texture { get; private set; }

    /// <summary>Changes whenever glyphs moved in (or left) the texture.</summary>
    public int Version { get; private set; }

    /// <summary>Pixels from the top of a line of this size to its baseline.</summary>
    public int BaselineFromTop(int pixelSize) => _metrics.BaselineFromTop(pixelSize);

    /// <summary>
    /// The glyph of a character at a pixel size, rasterised now if it is new.
    /// A character the font lacks comes out as its "?"; a blank without a picture
    /// as the space (the ideographic space as a full square).
    /// </summary>
    public Glyph Get(int codepoint, int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 1024);
        var key = Key(codepoint, pixelSize, bold);
        if (_glyphs.TryGetValue(key, out var glyph)) return glyph;
        glyph = Rasterise(codepoint, pixelSize, bold);
        _glyphs[key] = glyph;
        return glyph;
    }

    private static long Key(int codepoint, int pixelSize, bool bold) => ((long)codepoint << 12) | ((long)pixelSize << 1) | (bold ? 1L : 0L);

    private unsafe Glyph Rasterise(int codepoint, int pixelSize, bool bold)
    {
        GlyphInfo* info;
        fixed (byte* data = _font.Data)
            info = Raylib.LoadFontData(data, _font.Data.Length, pixelSize, &codepoint, 1, FontType.Default);
        if (info == null)
        {
            EngineConsole.Error($"FONT: {_font.Name} could not rasterise U+{codepoint:X4}; drawing nothing for it");
            return new Glyph(codepoint, 0, 0, 0, 0, 0, 0, 0);
        }
        try
        {
            var g = *info;
            if (g.Image.Data == null || g.Value == 32) return Blank(codepoint, g.AdvanceX, pixelSize, bold);
            var width = g.Image.Width;
            var height = g.Image.Height;
            var coverage = new ReadOnlySpan<byte>(g.Image.Data, width * height);
            var thicken = bold ? Math.Max(1, (int)MathF.Round(pixelSize / 24f)) : 0;
            var placed = Place(width + thicken, height);
            Blit(coverage, width, height, thicken, placed.X, placed.Y);
            return new Glyph(codepoint, g.AdvanceX + thicken, g.OffsetX, g.OffsetY, width + thicken, height, placed.X, placed.Y);
        }
        finally
        {
            Raylib.UnloadFontData(info, 1);
        }
    }

    private Glyph Blank(int codepoint, int advance, int pixelSize, bool bold)
    {
        if (advance > 0 || codepoint == 32) return new Glyph(codepoint, advance, 0, 0, 0, 0, 0, 0);
        if (codepoint < 32 || codepoint is 0x200B or 0xFEFF) return new Glyph(codepoint, 0, 0, 0, 0, 0, 0, 0);
        if (codepoint == 0x3000) return new Glyph(codepoint, pixelSize, 0, 0, 0, 0, 0, 0);
        if (char.IsWhiteSpace((char)Math.Min(codepoint, 0xFFFF))) return Get(32, pixelSize, bold) with { Codepoint = codepoint };
        // Missing from the font: show the question mark rather than nothing.
        return codepoint == '?' ? new Glyph(codepoint, pixelSize / 2, 0, 0, 0, 0, 0, 0) : Get('?', pixelSize, bold) with { Codepoint = codepoint };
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
