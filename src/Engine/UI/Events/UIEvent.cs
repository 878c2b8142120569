using Engine.Core;

namespace Engine.UI.Events;

/// <summary>What every UI event carries: the event system that sent it and whether a receiver has used it.</summary>
public class UIEvent
{
    public UIEvent(UIEventSystem? system) => System = system;

    public UIEventSystem? System { get; }

    /// <summary>The selected object when the event was sent.</summary>
    public SceneObject? SelectedObject => System?.Selected;

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
