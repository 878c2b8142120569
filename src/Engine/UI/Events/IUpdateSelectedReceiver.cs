namespace Engine.UI.Events;

/// <summary>A component that hears when once per frame while the object is selected.</summary>
public interface IUpdateSelectedReceiver
{
    void OnUpdateSelected(UIEvent e);
}
