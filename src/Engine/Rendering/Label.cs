using System.Numerics;

namespace Engine.Rendering;

/// <summary>Text drawn at its object's position (screen pixels), one line per "\n".</summary>
public sealed class Label : Drawable
{
    private string _text = "";
    private string[] _lines = [""];

    public string Text
    {
        get => _text;
        set
        {
            if (value == _text) return;
            _text = value;
            // Split once per change, not on every frame it is drawn.
            _lines = value.Split('\n');
        }
    }

    public FontAsset? Font { get; set; }
    public float Size { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>When true the text is centred on the position.</summary>
    public bool Centered { get; set; }

    /// <summary>The font used when a label has none of its own.</summary>
    public static FontAsset? DefaultFont { get; set; }

    public override void Draw(IRenderer renderer)
    {
        var font = Font ?? DefaultFont;
        if (font == null || Text.Length == 0) return;
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        var lines = _lines;
        var step = Size * LineSpacing;
        if (Centered) origin.Y -= step * lines.Length / 2f;
        foreach (var line in lines)
        {
            var at = origin;
            if (Centered) at.X -= renderer.MeasureText(font, line, Size).X / 2f;
            renderer.DrawText(font, line, at, Size, Color);
            origin.Y += step;
        }
    }
}
