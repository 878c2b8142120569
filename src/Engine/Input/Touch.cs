using System.Numerics;

namespace Engine.Input;

/// <summary>One touch point in the current frame: id, position, movement in this frame and phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
