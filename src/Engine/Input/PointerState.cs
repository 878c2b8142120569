using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What a pointer device reports for one frame: where it is (screen pixels,
/// origin top left), which buttons are held, and the wheel movement since the
/// last frame (positive y: away from the user).
/// </summary>
public readonly record struct PointerState(Vector2 Position, PointerButtons Buttons, Vector2 Scroll);
