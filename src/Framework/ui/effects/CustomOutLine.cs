using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Framework.UI;

/// <summary>
/// Outlines its text with copies of the glyphs in <see cref="effectColor"/>,
/// one per whole-unit offset up to <see cref="effectDistance"/> (the outer ones
/// at the exact distance), drawn under the glyphs.
/// </summary>
public sealed class CustomOutLine : UIMeshEffect
{
    private readonly List<UIVertex> _stream = new();
    private readonly List<UIVertex> _output = new();

    public Color effectColor = new(255, 0, 0, 255);
    public Vector2 effectDistance = new(1, 1);
    public bool useGraphicAlpha;

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0) return;
        mesh.GetTriangleStream(_stream);
        _output.Clear();
        var ax = MathF.Abs(effectDistance.X);
        var ay = MathF.Abs(effectDistance.Y);
        var nx = (int)MathF.Ceiling(ax);
        var ny = (int)MathF.Ceiling(ay);
        for (var i = -nx; i <= nx; i++)
        {
            for (var j = -ny; j <= ny; j++)
            {
                var ox = Limit(i, ax);
                var oy = Limit(j, ay);
                if (ox == 0 && oy == 0) continue;
                var offset = new Vector3(ox, oy, 0);
                foreach (var source in _stream)
                {
                    var v = source;
                    v.Color = useGraphicAlpha ? Multiply(effectColor, source.Color) : effectColor;
                    v.Position += offset;
                    _output.Add(v);
                }
            }
        }
        _output.AddRange(_stream);
        mesh.SetTriangleStream(_output);
    }

    // Whole steps inside the distance; the steps beyond it sit at the distance itself.
    private static float Limit(int step, float distance) =>
        MathF.Abs(step) > distance ? (step < 1 ? -distance : distance) : step;

    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
