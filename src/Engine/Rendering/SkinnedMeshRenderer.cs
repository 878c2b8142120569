using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A character model's renderer, in the least form the game needs: the box its
/// mesh fills, in the object's space (models are drawn by nothing in this build).
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    public Bounds Bounds { get; set; }
}
