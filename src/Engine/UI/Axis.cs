namespace Engine.UI;

/// <summary>The two directions of a UI rectangle.</summary>
public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
