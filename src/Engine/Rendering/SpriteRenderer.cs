using RectangleF = System.Drawing.RectangleF;

namespace Engine.Rendering;

/// <summary>
/// A sprite drawn in the scene (outside any canvas) at its object's position in
/// screen pixels, at its native size times the object's scale, placed by the
/// sprite's pivot; nothing is drawn without a sprite.
/// </summary>
public sealed class SpriteRenderer : Drawable
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public override void Draw(IRenderer renderer)
    {
        if (Sprite is not { } sprite) return;
        var p = Transform.Position;
        var scale = Transform.LossyScale;
        var w = sprite.Rect.Width * scale.X;
        var h = sprite.Rect.Height * scale.Y;
        // The pivot is a fraction from the lower left; the screen runs downwards.
        var area = new RectangleF(p.X - w * sprite.Pivot.X, p.Y - h * (1 - sprite.Pivot.Y), w, h);
        renderer.DrawTexture(sprite.Texture, sprite.Rect, area, Color);
    }
}
