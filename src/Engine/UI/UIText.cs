using System.Numerics;
using Engine.Rendering;
using Engine.UI.Layout;
using Engine.UI.Text;

namespace Engine.UI;

/// <summary>
/// Text drawn in its rectangle from a TrueType font: rich-text tags (colour,
/// size, bold, italic), wrapping, line spacing, alignment and truncation. The
/// layout runs in pixels (font size times the canvas's pixels per unit) and
/// the mesh is in UI units; <see cref="LayoutGenerator"/> gives the lines and
/// characters of the text as drawn. Fonts come from <see cref="Font"/>, else
/// <see cref="DefaultFont"/>, else the simple label's default font.
/// </summary>
public sealed class UIText : UIGraphic, IUILayoutElement
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private string _text = "";
    private FontAsset? _font;
    private int _fontSize = 14;
    private FontStyle _style;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private UIAlignment _alignment = UIAlignment.UpperLeft;
    private HorizontalWrap _horizontal = HorizontalWrap.Wrap;
    private VerticalWrap _vertical = VerticalWrap.Truncate;
    private string? _laidOutText;
    private FontAsset? _glyphsFont;
    private GlyphCache? _glyphs;
    private TextSettings _laidOutSettings;
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private (string Text, TextSettings Settings) _measuredWidthOf;
    private (string Text, TextSettings Settings) _measuredHeightOf;

    /// <summary>The font of texts that name none.</summary>
    public static FontAsset? DefaultFont { get; set; }

    public string Text { get => _text; set => Change(ref _text, value ?? ""); }

    public FontAsset? Font { get => _font; set => Change(ref _font, value); }

    /// <summary>The font used: this text's, else the default.</summary>
    public FontAsset? ActiveFont => _font ?? DefaultFont ?? Label.DefaultFont;

    public int FontSize { get => _fontSize; set => Change(ref _fontSize, Math.Max(1, value)); }

    public FontStyle FontStyle { get => _style; set => Change(ref _style, value); }

    public float LineSpacing { get => _lineSpacing; set => Change(ref _lineSpacing, value); }

    public bool RichText { get => _richText; set => Change(ref _richText, value); }

    public UIAlignment Alignment { get => _alignment; set => Change(ref _alignment, value); }

    public HorizontalWrap HorizontalOverflow { get => _horizontal; set => Change(ref _horizontal, value); }

    public VerticalWrap VerticalOverflow { get => _vertical; set => Change(ref _vertical, value); }

    /// <summary>Pixels per UI unit of the canvas the text is on (1 before it is on one).</summary>
    public float PixelsPerUnit => (DrawnBy ?? Rect.Canvas)?.ScaleFactor ?? 1f;

    public override Texture? MainTexture => Glyphs?.Texture;

    /// <summary>The settings this text lays out with, for a box of the given size.</summary>
    public TextSettings GetLayoutSettings(Vector2 extents) => new()
    {
        Font = ActiveFont,
        FontSize = _fontSize,
        Style = _style,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        Alignment = _alignment,
        HorizontalOverflow = _horizontal,
        VerticalOverflow = _vertical,
        Extents = extents,
        Pivot = Rect.Pivot,
        Color = Color,
        ScaleFactor = PixelsPerUnit,
    };

    /// <summary>The layout of the text as drawn, brought up to date for the current rectangle.</summary>
    public TextLayout LayoutGenerator
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>Width of the text on one line, in UI units.</summary>
    public float PreferredWidth
    {
        get
        {
            var settings = GetLayoutSettings(Vector2.Zero);
            if (_preferredWidth < 0 || !ReferenceEquals(_measuredWidthOf.Text, _text) || _measuredWidthOf.Settings != settings)
            {
                _preferredWidth = _measure.GetPreferredWidth(_text, settings) / settings.ScaleFactor;
                _measuredWidthOf = (_text, settings);
            }
            return _preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's width, in UI units.</summary>
    public float PreferredHeight
    {
        get
        {
            var settings = GetLayoutSettings(new Vector2(Rect.Rect.Width, 0));
            if (_preferredHeight < 0 || !ReferenceEquals(_measuredHeightOf.Text, _text) || _measuredHeightOf.Settings != settings)
            {
                _preferredHeight = _measure.GetPreferredHeight(_text, settings) / settings.ScaleFactor;
                _measuredHeightOf = (_text, settings);
            }
            return _preferredHeight;
        }
    }

    public float MinWidth => 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected override bool MeshIsStale =>
        Glyphs is { } g && (g.Version != _layout.GlyphVersion || _laidOutSettings.ScaleFactor != PixelsPerUnit);

    // The glyph cache of the font in use, looked up again only when the font changes.
    private GlyphCache? Glyphs
    {
        get
        {
            var font = ActiveFont;
            if (font != _glyphsFont)
            {
                _glyphsFont = font;
                _glyphs = font == null ? null : GlyphCache.TryFor(font);
            }
            return _glyphs;
        }
    }

    protected override void PopulateMesh(UIMesh mesh)
    {
        EnsureLayout();
        var vertices = _layout.Vertices;
        if (vertices.Count == 0) return;
        var ppu = _laidOutSettings.ScaleFactor;
        var unit = 1f / ppu;
        for (var i = 0; i < vertices.Count; i += 4)
        {
            for (var k = 0; k < 4; k++)
            {
                var v = vertices[i + k];
                v.Position *= unit;
                mesh.AddVertex(v);
            }
            mesh.AddTriangle(i, i + 1, i + 2);
            mesh.AddTriangle(i + 2, i + 3, i);
        }
    }

    private void EnsureLayout()
    {
        var settings = GetLayoutSettings(Rect.Rect.Size);
        var stale = Glyphs is { } g && g.Version != _layout.GlyphVersion;
        if (!stale && ReferenceEquals(_laidOutText, _text) && _laidOutSettings == settings) return;
        _layout.Populate(_text, settings);
        _laidOutText = _text;
        _laidOutSettings = settings;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }
}
