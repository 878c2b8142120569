using System.Numerics;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.Rendering;

/// <summary>
/// What a backend needs to draw a camera's 3D view: world to view, view to
/// clip space (depth -1 at the near plane, +1 at the far one; System.Numerics
/// row-vector form), and the screen area in pixels, origin top left.
/// </summary>
public readonly record struct CameraView(Matrix4x4 View, Matrix4x4 Projection, RectangleF PixelRect)
{
    public Matrix4x4 ViewProjection => View * Projection;
}
