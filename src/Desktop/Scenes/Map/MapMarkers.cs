using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Framework.Map;

namespace Desktop.Scenes.Map;

/// <summary>Flat shapes drawn over the tiles: a marker per placed object and the ribbon of a path.</summary>
public static class MapMarkers
{
    /// <summary>The layer markers and paths are drawn on.</summary>
    public const int Layer = Layers.Hero + 4;

    private const float MarkerHeight = 0.3f;
    private const float PathHeight = 0.25f;
    private const float PathWidth = 0.12f;

    public static Color ColorOf(ObjInfo.ObjType type) => type switch
    {
        ObjInfo.ObjType.怪物 => new Color(230, 60, 40),
        ObjInfo.ObjType.Npc => new Color(250, 210, 60),
        ObjInfo.ObjType.采集物 => new Color(90, 220, 120),
        ObjInfo.ObjType.跳转点 => new Color(80, 200, 255),
        ObjInfo.ObjType.出生点 => Color.White,
        _ => new Color(160, 160, 160),
    };

    /// <summary>Adds a diamond over the object's cell, coloured by its type.</summary>
    public static void AddMarker(SceneObject target, ObjInfo.ObjType type)
    {
        var marker = new SceneObject("marker") { Layer = Layer };
        marker.Transform.SetParent(target.Transform, keepWorld: false);
        const float r = 0.3f;
        Show(marker, new Mesh("marker")
        {
            Vertices = [new(0, MarkerHeight, -r), new(r, MarkerHeight, 0), new(-r, MarkerHeight, 0), new(0, MarkerHeight, r)],
            Triangles = [0, 1, 2, 2, 1, 3],
        }, ColorOf(type));
    }

    /// <summary>A ribbon through the centres of the cells, as flat quads along each leg.</summary>
    public static Mesh PathMesh(IReadOnlyList<Vector3> points)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i] with { Y = PathHeight };
            var b = points[i + 1] with { Y = PathHeight };
            var along = b - a;
            if (along == Vector3.Zero) continue;
            var side = Vector3.Normalize(new Vector3(-along.Z, 0, along.X)) * PathWidth;
            var first = vertices.Count;
            vertices.AddRange([a - side, a + side, b - side, b + side]);
            triangles.AddRange([first, first + 2, first + 1, first + 1, first + 2, first + 3]);
        }
        return new Mesh("path") { Vertices = [.. vertices], Triangles = [.. triangles] };
    }

    /// <summary>Gives the object a mesh drawn in one plain colour.</summary>
    public static void Show(SceneObject target, Mesh mesh, Color color)
    {
        target.GetOrAddComponent<MeshFilter>().Mesh = mesh;
        var renderer = target.GetOrAddComponent<MeshRenderer>();
        renderer.SharedMaterial ??= new Material((Shader?)null, "marker") { RenderQueue = 3000 };
        renderer.SharedMaterial.Color = color;
    }
}
