namespace Engine.UI.Events;

/// <summary>A component that hears when the wheel turns over the object.</summary>
public interface IScrollReceiver
{
    void OnScroll(PointerEvent e);
}
