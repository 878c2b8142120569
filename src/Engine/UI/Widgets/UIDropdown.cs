using Engine.Input;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// A choice among texts: the <see cref="Options"/>, the chosen one's index in
/// <see cref="Value"/>, and a <see cref="CaptionText"/> that shows it. A click (or
/// submit) moves to the next option, wrapping round; there is no pop-up list.
/// </summary>
public sealed class UIDropdown : UISelectable, IPointerClickReceiver, ISubmitReceiver
{
    private int _value;

    /// <summary>The texts to choose from; after changing them, <see cref="RefreshShownValue"/> shows the change.</summary>
    public List<UIDropdownOption> Options { get; set; } = new();

    /// <summary>The text that shows the chosen option.</summary>
    public UIText? CaptionText { get; set; }

    public UICallbacks<int> OnValueChanged { get; set; } = new();

    /// <summary>The chosen option's index, kept within the options; setting it shows it and tells the callbacks.</summary>
    public int Value
    {
        get => _value;
        set
        {
            var clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (clamped == _value) return;
            _value = clamped;
            RefreshShownValue();
            OnValueChanged.Invoke(_value);
        }
    }

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Text = _value < Options.Count ? Options[_value].Text : "";
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) Next();
    }

    public void OnSubmit(UIEvent e) => Next();

    private void Next()
    {
        if (!IsInteractable() || Options.Count == 0) return;
        Value = (_value + 1) % Options.Count;
    }
}
