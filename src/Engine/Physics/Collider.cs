using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A shape that stands for its object in ray tests (there is no physics
/// simulation). Subclasses test in the object's own space; this class carries
/// the ray there and the hit back, so moved, turned and scaled objects work.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>
    /// The nearest hit of the ray on this shape no farther than maxDistance.
    /// A ray that starts inside a closed shape does not hit it.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var world = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        var origin = Vector3.Transform(ray.Origin, inverse);
        // Not normalised: a distance along the local ray is then the world distance.
        var direction = Vector3.TransformNormal(ray.Direction, inverse);
        if (!RaycastLocal(origin, direction, maxDistance, out var distance, out var localNormal)) return false;
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(inverse));
        normal = normal == Vector3.Zero ? -ray.Direction : Vector3.Normalize(normal);
        if (Vector3.Dot(normal, ray.Direction) > 0) normal = -normal;
        hit = new RaycastHit(ray.GetPoint(distance), normal, distance, this);
        return true;
    }

    /// <summary>
    /// The ray test in the object's space: the smallest t in 0..maxDistance with
    /// origin + t direction on the shape, and the shape's normal there.
    /// </summary>
    protected abstract bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Entry distance of a ray into an axis-aligned box, or false when it misses it or starts inside.</summary>
    protected static bool RayBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, float maxDistance,
        out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            var sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > enter)
            {
                enter = t1;
                normal = default;
                normal[axis] = sign;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        if (enter < 0 || enter > maxDistance) return false;
        distance = enter;
        return true;
    }
}
