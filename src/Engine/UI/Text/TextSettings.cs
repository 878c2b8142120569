using System.Numerics;
using Engine.Rendering;

namespace Engine.UI.Text;

/// <summary>
/// Everything a text layout depends on besides the string. Extents are the
/// box size in UI units and the pivot places the box around the origin;
/// <see cref="ScaleFactor"/> (pixels per unit) turns units into the pixels the
/// layout works in, so glyphs are rasterised at the size they are shown.
/// </summary>
public record struct TextSettings
{
    public TextSettings() { }

    public FontAsset? Font { get; set; }
    public int FontSize { get; set; } = 14;
    public FontStyle Style { get; set; } = FontStyle.Normal;
    public float LineSpacing { get; set; } = 1f;
    public bool RichText { get; set; } = true;
    public UIAlignment Alignment { get; set; } = UIAlignment.UpperLeft;
    public HorizontalWrap HorizontalOverflow { get; set; } = HorizontalWrap.Wrap;
    public VerticalWrap VerticalOverflow { get; set; } = VerticalWrap.Truncate;
    public Vector2 Extents { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f);
    public Color Color { get; set; } = Color.White;
    public float ScaleFactor { get; set; } = 1f;
}
