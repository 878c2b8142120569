using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// The base of widgets the pointer uses: it tracks hover, press and selection,
/// shows the resulting state on its target graphic (tint or sprite), and
/// selects itself when pressed. It cannot be used while not interactable or
/// under a canvas group that is not interactable.
/// </summary>
public class UISelectable : Component,
    IPointerEnterReceiver, IPointerExitReceiver, IPointerPressReceiver, IPointerReleaseReceiver, ISelectReceiver, IDeselectReceiver
{
    private bool _interactable = true;
    private bool _inside;
    private bool _down;
    private bool _selected;
    private SelectableState? _shown;
    private Sprite? _normalSprite;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && UIEventSystem.Current?.Selected == SceneObject) UIEventSystem.Current.SetSelected(null);
            ShowState(false);
        }
    }

    /// <summary>The graphic that shows the state; the graphic on the same object when none is given.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public SelectableColors Colors { get; set; } = new();

    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? SelectedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    public SelectableState State
    {
        get
        {
            if (!IsInteractable()) return SelectableState.Disabled;
            if (_down && _inside) return SelectableState.Pressed;
            if (_selected) return SelectableState.Selected;
            return _inside ? SelectableState.Highlighted : SelectableState.Normal;
        }
    }

    /// <summary>Interactable here and under every canvas group above.</summary>
    public bool IsInteractable() => _interactable && UICanvasGroup.AllowsInteraction(SceneObject);

    protected internal override void OnCreate()
    {
        TargetGraphic ??= SceneObject.GetComponent<UIGraphic>();
        _normalSprite = (TargetGraphic as UIImage)?.Sprite;
    }

    protected internal override void OnEnable() => ShowState(true);

    protected internal override void OnDisable()
    {
        _inside = _down = _selected = false;
        _shown = null;
        ShowState(true);
    }

    // A group's interactable flag can change without telling anyone; the state is checked each frame.
    protected internal override void OnLateFrame()
    {
        if (_shown != State) ShowState(false);
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        _inside = true;
        ShowState(false);
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        _inside = false;
        ShowState(false);
    }

    public virtual void OnPointerPress(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        if (IsInteractable()) e.System?.SetSelected(SceneObject);
        _down = true;
        // A press always comes with the pointer over the object, even on touch screens that never hover.
        _inside = true;
        ShowState(false);
    }

    public virtual void OnPointerRelease(PointerEvent e)
    {
        if (e.Button != PointerButton.Left) return;
        _down = false;
        ShowState(false);
    }

    public virtual void OnSelect(UIEvent e)
    {
        _selected = true;
        ShowState(false);
    }

    public virtual void OnDeselect(UIEvent e)
    {
        _selected = false;
        ShowState(false);
    }

    private void ShowState(bool instant)
    {
        var state = IsActiveAndEnabled ? State : SelectableState.Normal;
        _shown = state;
        var target = TargetGraphic;
        if (target == null) return;
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
                target.CrossFadeColor(Colors.For(state), instant ? 0f : Colors.FadeDuration, true, true);
                break;
            case SelectableTransition.SpriteSwap when target is UIImage image:
                // A sprite set from outside since the last swap is the new normal one.
                if (image.Sprite != HighlightedSprite && image.Sprite != PressedSprite && image.Sprite != SelectedSprite &&
                    image.Sprite != DisabledSprite) _normalSprite = image.Sprite;
                image.Sprite = state switch
                {
                    SelectableState.Highlighted => HighlightedSprite,
                    SelectableState.Pressed => PressedSprite,
                    SelectableState.Selected => SelectedSprite,
                    SelectableState.Disabled => DisabledSprite,
                    _ => null,
                } ?? _normalSprite;
                break;
        }
    }
}
