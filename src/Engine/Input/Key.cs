namespace Engine.Input;

/// <summary>The keyboard keys the game reads.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    W,
    A,
    S,
    D,
}
