using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned box: its centre and its half-size along each axis.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
}
