using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What a pointer device reports for one frame: where it is (screen pixels,
/// origin top left), which buttons are held, and the wheel movement since the
/// last frame (positive y: away from the user). <see cref="Pressed"/> and
/// <see cref="Released"/> name buttons that went down or up during the frame
/// even when the held set does not show it: a click whose press and release
/// both fell inside one frame.
/// </summary>
public readonly record struct PointerState(
    Vector2 Position,
    PointerButtons Buttons,
    Vector2 Scroll,
    PointerButtons Pressed = PointerButtons.None,
    PointerButtons Released = PointerButtons.None);
