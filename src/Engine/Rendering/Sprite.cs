using System.Numerics;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.Rendering;

/// <summary>
/// A named part of a texture. <see cref="Rect"/> is in texture pixels with its
/// origin at the top left; <see cref="Border"/> (left, bottom, right, top, in
/// pixels) marks the edges a sliced image keeps unstretched; <see cref="Pivot"/>
/// is a fraction of the rectangle (0,0 lower left).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectangleF rect, Vector4 border = default, Vector2? pivot = null)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite {name}: {rect} does not lie inside the {texture.Width}x{texture.Height} texture.");
        Name = name;
        Texture = texture;
        Rect = rect;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f);
    }

    public string Name { get; }
    public Texture Texture { get; }
    public RectangleF Rect { get; }
    public Vector4 Border { get; }
    public Vector2 Pivot { get; }

    /// <summary>Size in pixels, which is also a UI image's native size.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Texture coordinates of the top left corner.</summary>
    public Vector2 UvMin => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);

    /// <summary>Texture coordinates of the bottom right corner.</summary>
    public Vector2 UvMax => new(Rect.Right / Texture.Width, Rect.Bottom / Texture.Height);

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Whole(Texture texture, string? name = null) =>
        new(name ?? texture.Name, texture, new RectangleF(0, 0, texture.Width, texture.Height));

    /// <summary>The same texture rectangle and border under another pivot.</summary>
    public Sprite WithPivot(Vector2 pivot) => new(Name, Texture, Rect, Border, pivot);

    public override string ToString() => Name;
}
