namespace Engine.UI.Events;

/// <summary>A component that hears when the pointer is pressed and released on the object without dragging another.</summary>
public interface IPointerClickReceiver
{
    void OnPointerClick(PointerEvent e);
}
