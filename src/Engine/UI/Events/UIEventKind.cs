namespace Engine.UI.Events;

/// <summary>The kinds of UI event an event trigger entry can answer.</summary>
public enum UIEventKind
{
    PointerEnter,
    PointerExit,
    PointerPress,
    PointerRelease,
    PointerClick,
    Drag,
    Drop,
    Scroll,
    UpdateSelected,
    Select,
    Deselect,
    Move,
    PotentialDrag,
    BeginDrag,
    EndDrag,
    Submit,
    Cancel,
}
