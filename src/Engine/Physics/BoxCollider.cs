using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A box that stands for its object in hit tests, in the least form the game
/// needs: centre and size in the object's space (there is no physics simulation).
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;
}
