namespace Engine.UI.Events;

/// <summary>A component that hears when a drag ends over the object.</summary>
public interface IDropReceiver
{
    void OnDrop(PointerEvent e);
}
