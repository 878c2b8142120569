namespace Engine.UI.Events;

/// <summary>A component that hears when the pointer leaves the object and its children.</summary>
public interface IPointerExitReceiver
{
    void OnPointerExit(PointerEvent e);
}
