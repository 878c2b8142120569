namespace Engine.UI.Events;

/// <summary>A component that hears when the object stops being the selected one.</summary>
public interface IDeselectReceiver
{
    void OnDeselect(UIEvent e);
}
