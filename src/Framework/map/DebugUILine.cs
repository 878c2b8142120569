using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Framework.Map;

/// <summary>
/// An authoring aid: outlines in blue every UI graphic in the scene that takes
/// clicks, over everything else, so a designer sees what a tap can reach.
/// </summary>
public sealed class DebugUILine : Drawable
{
    private const float LineWidth = 1.5f;
    private static readonly Color Blue = new(0, 0, 255);

    // Shared by every graphic outlined, as the corners are read one graphic at a time.
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly List<MeshVertex> _quads = new();

    public DebugUILine() => SortOrder = int.MaxValue;

    /// <summary>Graphics outlined in the last drawn frame.</summary>
    public int Outlined { get; private set; }

    public override void Draw(IRenderer renderer)
    {
        _quads.Clear();
        Outlined = 0;
        foreach (var root in World.RootTransforms) Collect(root);
        if (_quads.Count > 0) renderer.DrawQuads(null, null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_quads), null);
    }

    private void Collect(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var c in o.Components)
            if (c is UIGraphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic)
            {
                graphic.Rect.GetScreenCorners(_corners);
                for (var i = 0; i < 4; i++) Line(_corners[i], _corners[(i + 1) % 4]);
                Outlined++;
            }
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    private void Line(Vector2 a, Vector2 b)
    {
        var along = b - a;
        if (along == Vector2.Zero) return;
        var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (LineWidth / 2);
        _quads.Add(new MeshVertex(a.X - side.X, a.Y - side.Y, 0, 0, Blue));
        _quads.Add(new MeshVertex(b.X - side.X, b.Y - side.Y, 0, 0, Blue));
        _quads.Add(new MeshVertex(b.X + side.X, b.Y + side.Y, 0, 0, Blue));
        _quads.Add(new MeshVertex(a.X + side.X, a.Y + side.Y, 0, 0, Blue));
    }
}
