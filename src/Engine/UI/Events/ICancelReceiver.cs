namespace Engine.UI.Events;

/// <summary>A component that hears when a cancel is asked for while the object is selected.</summary>
public interface ICancelReceiver
{
    void OnCancel(UIEvent e);
}
