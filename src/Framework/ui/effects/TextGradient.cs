/*
 * Recolours the mesh in two passes, first finding the lowest and highest vertex, then blending
 * each vertex by its height between them, so several lines share one gradient.
 */
using Engine.Rendering;
using Engine.UI;

namespace Framework.UI;

/// <summary>Colours its text with one vertical gradient from <see cref="bottomColor"/> at its lowest point to <see cref="topColor"/> at its highest.</summary>
public sealed class TextGradient : UIMeshEffect
{
    public Color topColor = new(255, 255, 255, 255);
    public Color bottomColor = new(0, 0, 0, 255);

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var y = mesh.GetVertex(i).Position.Y;
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        var span = maxY - minY;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.GetVertex(i);
            // Text without height has span 0; t is then 0, giving bottomColor instead of a
            // division by zero.
            var t = span > 0 ? Math.Clamp((v.Position.Y - minY) / span, 0f, 1f) : 0f;
            // Replaces the vertex colour, alpha included, so colours set earlier are lost.
            v.Color = new Color(Channel(bottomColor.R, topColor.R, t), Channel(bottomColor.G, topColor.G, t),
                Channel(bottomColor.B, topColor.B, t), Channel(bottomColor.A, topColor.A, t));
            mesh.SetVertex(v, i);
        }
    }

    /// <summary>
    /// The cast truncates: bottom 0, top 255 and t 0.5 give 127.
    /// </summary>
    private static byte Channel(byte bottom, byte top, float t) => (byte)(bottom + (top - bottom) * t);
}
