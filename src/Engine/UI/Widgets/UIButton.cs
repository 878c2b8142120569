using Engine.Input;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>A widget that calls its <see cref="OnClick"/> callbacks when clicked with the primary button.</summary>
public sealed class UIButton : UISelectable, IPointerClickReceiver, ISubmitReceiver
{
    public UICallbacks OnClick { get; set; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        Press();
    }

    public void OnSubmit(UIEvent e) => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
