using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// The triangles of a mesh as a hit shape, hit from either side. Without a
/// mesh of its own it uses the mesh of the <see cref="MeshFilter"/> on its object.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? SharedMesh { get; set; }

    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var mesh = SharedMesh ?? SceneObject.GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null || mesh.TriangleCount == 0) return false;
        // The bounds test first, so a ray far from a big mesh costs nothing per triangle.
        var b = mesh.Bounds;
        var pad = new Vector3(1e-4f);
        if (!InsideOrHits(origin, direction, b.Min - pad, b.Max + pad, maxDistance)) return false;

        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var best = maxDistance;
        var found = false;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            var e1 = vertices[triangles[t + 1]] - a;
            var e2 = vertices[triangles[t + 2]] - a;
            if (!RayTriangle(origin, direction, a, e1, e2, out var d) || d > best) continue;
            best = d;
            normal = Vector3.Cross(e1, e2);
            found = true;
        }
        distance = best;
        return found;
    }

    private static bool InsideOrHits(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, float maxDistance)
    {
        if (origin.X >= min.X && origin.Y >= min.Y && origin.Z >= min.Z &&
            origin.X <= max.X && origin.Y <= max.Y && origin.Z <= max.Z) return true;
        return RayBox(origin, direction, min, max, maxDistance, out _, out _);
    }

    // Möller and Trumbore's test: solves origin + t direction = a + u e1 + v e2.
    private static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 e1, Vector3 e2, out float distance)
    {
        distance = 0;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1 / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inv;
        if (v < 0 || u + v > 1) return false;
        distance = Vector3.Dot(e2, q) * inv;
        return distance >= 0;
    }
}
