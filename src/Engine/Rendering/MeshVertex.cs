namespace Engine.Rendering;

/// <summary>
/// One corner of a quad as the backends draw it: screen pixels (origin top
/// left), texture coordinates (0..1, origin top left) and a colour.
/// </summary>
public struct MeshVertex(float x, float y, float u, float v, Color color)
{
    public float X = x;
    public float Y = y;
    public float U = u;
    public float V = v;
    public Color Color = color;
}
