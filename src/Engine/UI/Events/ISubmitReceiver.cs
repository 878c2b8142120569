namespace Engine.UI.Events;

/// <summary>A component that hears when a submit is asked for while the object is selected.</summary>
public interface ISubmitReceiver
{
    void OnSubmit(UIEvent e);
}
