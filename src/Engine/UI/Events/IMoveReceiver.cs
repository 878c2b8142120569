namespace Engine.UI.Events;

/// <summary>A component that hears when a move (navigation) is asked for while the object is selected.</summary>
public interface IMoveReceiver
{
    void OnMove(UIEvent e);
}
