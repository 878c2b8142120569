using System.Numerics;
using Engine.Core;
using Engine.Platform;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.Rendering;

/// <summary>
/// A view onto the screen: the part of the window it covers (as fractions of
/// the screen, origin top left) and its order among cameras. A canvas in camera
/// mode fills its camera's area, and pointer events on it carry the camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Cameras with a higher depth are drawn later (on top).</summary>
    public int Depth { get; set; }

    /// <summary>Covered part of the screen as fractions (x, y, width, height), origin top left.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>The covered area in screen pixels.</summary>
    public RectangleF PixelRect => new(
        Viewport.X * Screen.Width, Viewport.Y * Screen.Height,
        Viewport.Z * Screen.Width, Viewport.W * Screen.Height);
}
