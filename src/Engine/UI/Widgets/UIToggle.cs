using Engine.Input;
using Engine.Rendering;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// A widget that is on or off; a click flips it. Its <see cref="Graphic"/>
/// (the check mark) shows while it is on. In a group, turning one on turns
/// the others off, and the group may forbid turning the last one off.
/// </summary>
public sealed class UIToggle : UISelectable, IPointerClickReceiver, ISubmitReceiver
{
    private bool _isOn;
    private UIToggleGroup? _group;

    /// <summary>The check mark, faded in and out with the state.</summary>
    public UIGraphic? Graphic { get; set; }

    public UICallbacks<bool> OnValueChanged { get; set; } = new();

    public UIToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled && value != null)
            {
                value.Register(this);
                if (_isOn) value.NotifyOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without calling the callbacks.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) Flip();
    }

    public void OnSubmit(UIEvent e) => Flip();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group != null)
        {
            _group.Register(this);
            if (_isOn) _group.NotifyOn(this);
        }
        ShowCheck(instant: true);
    }

    protected internal override void OnDisable()
    {
        _group?.Unregister(this);
        base.OnDisable();
    }

    private void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The group may keep its last toggle on.
        if (!value && _group != null && IsActiveAndEnabled && !_group.AllowSwitchOff && _group.OnlyOnIs(this)) return;
        _isOn = value;
        if (value && _group != null && IsActiveAndEnabled) _group.NotifyOn(this);
        ShowCheck(instant: false);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowCheck(bool instant)
    {
        if (Graphic == null) return;
        var shown = Graphic.RendererColor with { A = _isOn ? (byte)255 : (byte)0 };
        Graphic.CrossFadeColor(shown, instant ? 0f : 0.1f, true, true);
    }
}
