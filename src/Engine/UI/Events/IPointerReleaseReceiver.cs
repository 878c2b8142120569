namespace Engine.UI.Events;

/// <summary>A component that hears when the pointer that pressed the object is released (anywhere).</summary>
public interface IPointerReleaseReceiver
{
    void OnPointerRelease(PointerEvent e);
}
