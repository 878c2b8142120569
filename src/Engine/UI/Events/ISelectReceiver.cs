namespace Engine.UI.Events;

/// <summary>A component that hears when the object becomes the selected one.</summary>
public interface ISelectReceiver
{
    void OnSelect(UIEvent e);
}
