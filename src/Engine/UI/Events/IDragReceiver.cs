namespace Engine.UI.Events;

/// <summary>A component that hears when the dragging pointer moves.</summary>
public interface IDragReceiver
{
    void OnDrag(PointerEvent e);
}
