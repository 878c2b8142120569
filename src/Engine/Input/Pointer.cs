using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The pointer as the game sees it during a frame: position, movement, buttons
/// (held, pressed this frame, released this frame) and wheel. The primary
/// button is also presented as touch 0, so code written for touch screens
/// works with a mouse. Updated by the frame driver at the start of each frame.
/// </summary>
public static class Pointer
{
    private static PointerButtons _held;
    private static PointerButtons _pressed;
    private static PointerButtons _released;
    private static bool _seen;

    public static Vector2 Position { get; private set; }

    /// <summary>The position's x, for callers that want a plain number rather than a vector.</summary>
    public static float X => Position.X;

    /// <summary>The position's y, for callers that want a plain number rather than a vector.</summary>
    public static float Y => Position.Y;

    /// <summary>Movement since the last frame.</summary>
    public static Vector2 Delta { get; private set; }

    /// <summary>Wheel movement in this frame (positive y: away from the user).</summary>
    public static Vector2 ScrollDelta { get; private set; }

    /// <summary>The wheel's y movement in this frame, for callers that want a plain number rather than a vector.</summary>
    public static float ScrollY => ScrollDelta.Y;

    public static bool IsHeld(PointerButton button) => (_held & Flag(button)) != 0;

    /// <summary>The button went down in this frame (it may also have gone up again: see <see cref="WasReleased"/>).</summary>
    public static bool WasPressed(PointerButton button) => (_pressed & Flag(button)) != 0;

    public static bool WasReleased(PointerButton button) => (_released & Flag(button)) != 0;

    /// <summary>1 while the primary button is held or released in this frame, else 0.</summary>
    public static int TouchCount => IsHeld(PointerButton.Left) || WasReleased(PointerButton.Left) ? 1 : 0;

    /// <summary>The primary button as a touch; only index 0 exists, and only while <see cref="TouchCount"/> is 1.</summary>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No such touch in this frame.");
        var phase = WasReleased(PointerButton.Left) && !IsHeld(PointerButton.Left) ? TouchPhase.Ended
            : WasPressed(PointerButton.Left) ? TouchPhase.Began
            : Delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, Position, Delta, phase);
    }

    internal static void Update(PointerState state)
    {
        Delta = _seen ? state.Position - Position : Vector2.Zero;
        Position = state.Position;
        ScrollDelta = state.Scroll;
        _pressed = (state.Buttons & ~_held) | state.Pressed;
        _released = (~state.Buttons & _held) | state.Released;
        _held = state.Buttons;
        _seen = true;
    }

    /// <summary>Forgets every state, as at start-up.</summary>
    public static void Reset()
    {
        _held = _pressed = _released = PointerButtons.None;
        Position = Delta = ScrollDelta = Vector2.Zero;
        _seen = false;
    }

    private static PointerButtons Flag(PointerButton button) => (PointerButtons)(1 << (int)button);
}
