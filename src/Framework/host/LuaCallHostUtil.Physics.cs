using System.Numerics;
using Engine.Physics;

namespace Framework.Host;

public static partial class LuaCallHostUtil
{
    // The hit record the height raycast writes into; empty until something is hit.
    private static RaycastHit _raycastBuffer;

    /// <summary>Casts the ray without a length limit over every layer; true when something was hit.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit) => Physics.Raycast(ray, out hit);

    /// <summary>Casts from an origin along a direction within a distance and layers; hitY is the y of the hit point (of the empty record when nothing was hit).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out float hitY, float maxDistance, int layerMask)
    {
        var hit = Physics.Raycast(new Ray(origin, direction), out _raycastBuffer, maxDistance, layerMask);
        hitY = _raycastBuffer.Point.Y;
        return hit;
    }
}
