namespace Engine.UI.Events;

/// <summary>A component that hears when the pressed pointer has moved past the drag threshold.</summary>
public interface IBeginDragReceiver
{
    void OnBeginDrag(PointerEvent e);
}
