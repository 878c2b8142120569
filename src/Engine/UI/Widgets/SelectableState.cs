namespace Engine.UI.Widgets;

/// <summary>What a widget looks like it is doing.</summary>
public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
