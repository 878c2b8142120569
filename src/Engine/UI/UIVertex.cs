using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One vertex of a UI mesh, in the graphic's rectangle space (origin at the
/// pivot, y up). <see cref="Uv0"/> addresses the graphic's texture (origin top
/// left); the other fields travel with the vertex for mesh effects.
/// </summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color Color;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    public UIVertex(Vector3 position, Color color, Vector2 uv0)
    {
        Position = position;
        Normal = new Vector3(0, 0, -1);
        Tangent = new Vector4(1, 0, 0, -1);
        Color = color;
        Uv0 = uv0;
        Uv1 = Uv2 = Uv3 = default;
    }

    public static readonly UIVertex Simple = new(Vector3.Zero, Color.White, Vector2.Zero);
}
