/*
 * Finds colliders along a ray by walking the object tree depth first from each root in
 * World.RootTransforms. Raycast keeps one nearest hit through refs passed down the recursion,
 * while RaycastAll gathers one hit per struck collider and sorts them. No state is kept between
 * calls.
 */
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Ray tests against every active, enabled collider in the world whose
/// object's layer is in the mask (one bit per layer; -1 is every layer).
/// </summary>
public static class Physics
{
    /// <summary>The nearest hit within maxDistance, if any.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        foreach (var root in World.RootTransforms) Nearest(root, ray, layerMask, ref best, ref hit, ref found);
        return found;
    }

    /// <summary>Every collider the ray hits within maxDistance, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        var hits = new List<RaycastHit>();
        foreach (var root in World.RootTransforms) All(root, ray, maxDistance, layerMask, hits);
        // List.Sort is not stable, so hits at equal distances come out in no defined order.
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return [.. hits];
    }

    private static void Nearest(Transform t, Ray ray, int layerMask, ref float best, ref RaycastHit hit, ref bool found)
    {
        var o = t.SceneObject;
        // Returning here skips the whole subtree, so children of an inactive object are not
        // tested.
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // The mask skips only this object's own colliders; its children are still walked below.
        // Layer 3 tests bit 8.
        if ((layerMask & (1 << o.Layer)) != 0)
            foreach (var c in o.Components)
                if (c is Collider { IsActiveAndEnabled: true } collider && collider.Raycast(ray, out var h, best))
                {
                    // The shrunken limit goes into the next Raycast, so a farther collider fails
                    // there and needs no comparison here.
                    best = h.Distance;
                    hit = h;
                    found = true;
                }
        for (var i = 0; i < t.ChildCount; i++) Nearest(t.GetChild(i), ray, layerMask, ref best, ref hit, ref found);
    }

    private static void All(Transform t, Ray ray, float maxDistance, int layerMask, List<RaycastHit> hits)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if ((layerMask & (1 << o.Layer)) != 0)
            foreach (var c in o.Components)
                if (c is Collider { IsActiveAndEnabled: true } collider && collider.Raycast(ray, out var h, maxDistance))
                    hits.Add(h);
        for (var i = 0; i < t.ChildCount; i++) All(t.GetChild(i), ray, maxDistance, layerMask, hits);
    }
}
