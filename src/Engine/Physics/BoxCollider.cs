using System.Numerics;

namespace Engine.Physics;

/// <summary>A box that stands for its object in hit tests: centre and size in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool RaycastLocal(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var half = Vector3.Abs(Size) * 0.5f;
        return RayBox(origin, direction, Center - half, Center + half, maxDistance, out distance, out normal);
    }
}
