namespace Engine.UI.Events;

/// <summary>A component that hears when the pointer is pressed on the object.</summary>
public interface IPointerPressReceiver
{
    void OnPointerPress(PointerEvent e);
}
