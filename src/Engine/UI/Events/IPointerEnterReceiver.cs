namespace Engine.UI.Events;

/// <summary>A component that hears when the pointer comes over the object or one of its children.</summary>
public interface IPointerEnterReceiver
{
    void OnPointerEnter(PointerEvent e);
}
