using System.Numerics;

namespace Engine.Animations;

/// <summary>Where an animated object is at one moment of a clip: local position, rotation and scale.</summary>
public readonly record struct TransformKey(float Time, Vector3 Position, Quaternion Rotation, Vector3 Scale);
