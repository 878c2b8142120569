namespace Engine.UI.Events;

/// <summary>A component that hears when a press lands on an object that can be dragged, before any movement.</summary>
public interface IPotentialDragReceiver
{
    void OnPotentialDrag(PointerEvent e);
}
