using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Static batching: merges the meshes of objects that never move into one mesh
/// per shared material under a root, so they draw in a few calls. Each batch is
/// a new child of the root ("Combined Mesh (material)") holding the meshes in the
/// root's space; the objects' own renderers are switched off.
/// </summary>
public static class MeshCombiner
{
    /// <summary>Vertices in one combined mesh; a material with more gets several.</summary>
    public const int MaxVertices = 65535;

    /// <summary>
    /// Combines the meshes of <paramref name="objects"/> that have a mesh and an enabled mesh renderer
    /// with a material; answers the batch objects made.
    /// </summary>
    public static IReadOnlyList<SceneObject> CombineStatic(IEnumerable<SceneObject> objects, SceneObject root)
    {
        var toRoot = Matrix4x4.Invert(root.Transform.WorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        var groups = new List<(Material Material, List<(Mesh Mesh, Matrix4x4 Place, MeshRenderer Renderer)> Parts)>();
        foreach (var o in objects.Distinct())
        {
            if (o.GetComponent<MeshFilter>()?.Mesh is not { TriangleCount: > 0 } mesh) continue;
            if (o.GetComponent<MeshRenderer>() is not { Enabled: true, SharedMaterial: { } material } renderer) continue;
            var group = groups.FindIndex(g => g.Material == material);
            if (group < 0)
            {
                groups.Add((material, new()));
                group = groups.Count - 1;
            }
            groups[group].Parts.Add((mesh, o.Transform.WorldMatrix * toRoot, renderer));
        }
        var made = new List<SceneObject>();
        foreach (var (material, parts) in groups)
        {
            var start = 0;
            while (start < parts.Count)
            {
                var end = start;
                var vertices = 0;
                while (end < parts.Count && (end == start || vertices + parts[end].Mesh.Vertices.Length <= MaxVertices))
                    vertices += parts[end++].Mesh.Vertices.Length;
                made.Add(Batch(root, material, parts.GetRange(start, end - start)));
                start = end;
            }
        }
        return made;
    }

    private static SceneObject Batch(SceneObject root, Material material, List<(Mesh Mesh, Matrix4x4 Place, MeshRenderer Renderer)> parts)
    {
        var vertexCount = parts.Sum(p => p.Mesh.Vertices.Length);
        var vertices = new Vector3[vertexCount];
        var normals = parts.Any(p => p.Mesh.Normals != null) ? new Vector3[vertexCount] : null;
        var uv = parts.Any(p => p.Mesh.UV != null) ? new Vector2[vertexCount] : null;
        var colors = parts.Any(p => p.Mesh.Colors != null) ? new Color[vertexCount] : null;
        var triangles = new List<int>();
        var at = 0;
        foreach (var (mesh, place, renderer) in parts)
        {
            var source = mesh.Vertices;
            for (var i = 0; i < source.Length; i++)
            {
                vertices[at + i] = Vector3.Transform(source[i], place);
                if (normals != null)
                    normals[at + i] = mesh.Normals is { } n && i < n.Length ? SafeNormalize(Vector3.TransformNormal(n[i], place)) : new Vector3(0f, 1f, 0f);
                if (uv != null) uv[at + i] = mesh.UV is { } t && i < t.Length ? t[i] : Vector2.Zero;
                if (colors != null) colors[at + i] = mesh.Colors is { } c && i < c.Length ? c[i] : Color.White;
            }
            foreach (var index in mesh.Triangles) triangles.Add(index + at);
            at += source.Length;
            renderer.Enabled = false;
        }
        var combined = new Mesh($"Combined Mesh ({material.Name})")
        {
            Vertices = vertices,
            Triangles = triangles.ToArray(),
            Normals = normals,
            UV = uv,
            Colors = colors,
        };
        var batch = new SceneObject(combined.Name) { Layer = root.Layer };
        batch.Transform.SetParent(root.Transform, keepWorld: false);
        batch.AddComponent<MeshFilter>().Mesh = combined;
        var batchRenderer = batch.AddComponent<MeshRenderer>();
        batchRenderer.SharedMaterial = material;
        batchRenderer.SortingOrder = parts[0].Renderer.SortingOrder;
        return batch;
    }

    private static Vector3 SafeNormalize(Vector3 v) => v == Vector3.Zero ? new Vector3(0f, 1f, 0f) : Vector3.Normalize(v);
}
