using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a ray met a collider: the world point, the surface normal there, and how far along the ray.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);
