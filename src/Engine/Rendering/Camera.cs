using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using RectangleF = System.Drawing.RectangleF;

namespace Engine.Rendering;

/// <summary>
/// A view onto the screen: the part of the window it covers (as fractions of
/// the screen, origin top left) and its order among cameras. A canvas in camera
/// mode fills its camera's area, and pointer events on it carry the camera.
/// It also looks into the 3D world from its object's place along the object's
/// local -Z axis, local +Y up (so with no rotation +X is to the right), and
/// draws the renderers on the layers of <see cref="CullingMask"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Cameras with a higher depth are drawn later (on top).</summary>
    public int Depth { get; set; }

    /// <summary>Covered part of the screen as fractions (x, y, width, height), origin top left.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>One bit per layer whose renderers this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The covered area in screen pixels.</summary>
    public RectangleF PixelRect => new(
        Viewport.X * Screen.Width, Viewport.Y * Screen.Height,
        Viewport.Z * Screen.Width, Viewport.W * Screen.Height);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);

    public Vector3 Up => Vector3.Transform(new Vector3(0f, 1f, 0f), Transform.Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Transform.Rotation);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAt(p, p + Forward, Up);
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip, aspect = Aspect;
            // OpenGL's depth range (-1..1), which the window backend draws with.
            if (Projection == CameraProjection.Orthographic)
            {
                var h = OrthographicSize;
                var w = h * aspect;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, -2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var y = 1 / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                y / aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2 * f * n / (n - f), 0);
        }
    }

    public CameraView View => new(ViewMatrix, ProjectionMatrix, PixelRect);

    /// <summary>True when the camera draws renderers on that layer.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// The ray from the camera through a screen point (pixels, origin top left):
    /// from the camera's place for a perspective view, from the point on the
    /// camera's plane for an orthographic one.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var r = PixelRect;
        var nx = r.Width > 0 ? (screenPoint.X - r.X) / r.Width * 2 - 1 : 0;
        var ny = r.Height > 0 ? 1 - (screenPoint.Y - r.Y) / r.Height * 2 : 0;
        var position = Transform.Position;
        if (Projection == CameraProjection.Orthographic)
        {
            var origin = position + Right * (nx * OrthographicSize * Aspect) + Up * (ny * OrthographicSize);
            return new Ray(origin, Forward);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var direction = Forward + Right * (nx * tan * Aspect) + Up * (ny * tan);
        return new Ray(position, direction);
    }
}
