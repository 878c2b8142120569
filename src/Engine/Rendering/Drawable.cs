using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A component that draws. Active drawables are drawn each frame after the late
/// frame step, by ascending <see cref="SortOrder"/>, then in hierarchy order.
/// </summary>
public abstract class Drawable : Component
{
    public int SortOrder { get; set; }

    public abstract void Draw(IRenderer renderer);
}
