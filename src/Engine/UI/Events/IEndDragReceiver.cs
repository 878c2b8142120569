namespace Engine.UI.Events;

/// <summary>A component that hears when the dragging pointer is released.</summary>
public interface IEndDragReceiver
{
    void OnEndDrag(PointerEvent e);
}
