namespace Engine.Input;

/// <summary>A pointer button; the primary one is the mouse's left button or a finger.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
