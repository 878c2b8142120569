using RectangleF = System.Drawing.RectangleF;

namespace Engine.Rendering;

/// <summary>A texture (or a plain rectangle when it has none) drawn at its object's position, in screen pixels.</summary>
public sealed class Picture : Drawable
{
    public Texture? Texture { get; set; }
    public float Width { get; set; } = 100f;
    public float Height { get; set; } = 100f;
    public Color Color { get; set; } = Color.White;

    public override void Draw(IRenderer renderer)
    {
        var p = Transform.Position;
        var area = new RectangleF(p.X, p.Y, Width, Height);
        if (Texture == null) renderer.DrawRectangle(area, Color);
        else renderer.DrawTexture(Texture, new RectangleF(0, 0, Texture.Width, Texture.Height), area, Color);
    }
}
