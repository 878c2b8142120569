/*
 * Routes each engine event override to script delegates: the base method runs first, then the
 * matching delegates are invoked with this object's SceneObject. Paired events share one delegate
 * and are told apart by an argument, a bool for press, hover and select or a phase number for
 * drags. Callers obtain the component through Get and then fill the public fields; a delegate left
 * null is skipped, so a listener without callbacks only runs the base behaviour.
 */
using Engine.Core;
using Engine.UI.Events;
using Framework.Platform;

namespace Framework.UI;

/// <summary>
/// Hands the pointer events of one UI object to script callbacks: clicks,
/// presses and releases, hovering, selection, drags and drops. Built on the
/// engine's event trigger, whose configured entries run first for every event.
/// Clicks ask the global click sound for <see cref="Sound"/> before each callback.
/// </summary>
[ScriptVisible]
public sealed class UIEventListener : UIEventTrigger
{
    public Action<SceneObject>? onSubmit;
    public Action<SceneObject>? onClick;
    public Action<SceneObject, PointerEvent>? onClickData;
    public Action<SceneObject>? onDoubleClick;
    public Action<SceneObject, bool>? onHover;
    /// <summary>
    /// True on press, false on release; onPressData gets the same flag from the same two overrides,
    /// right after this one.
    /// </summary>
    public Action<SceneObject, bool>? onPress;
    public Action<SceneObject, bool, PointerEvent>? onPressData;
    public Action<SceneObject, bool>? onSelect;
    /// <summary>
    /// The int is the drag phase: 0 at the start, 1 for each move, 2 at the end, so one handler can
    /// follow a whole drag.
    /// </summary>
    public Action<SceneObject, int, PointerEvent>? onDrag;
    public Action<SceneObject, SceneObject?>? onDrop;
    public string? Sound;

    /// <summary>The listener of <paramref name="go"/>, added when it has none; its sound becomes <paramref name="sound"/>.</summary>
    public static UIEventListener Get(SceneObject go, string? sound)
    {
        var listener = go.GetOrAddComponent<UIEventListener>();
        // Written on every call, even when the listener already existed, so a later caller passing
        // null clears the sound an earlier one set.
        listener.Sound = sound;
        return listener;
    }

    /// <summary>
    /// Combines with the handlers already there, which run first; assigning onClick directly
    /// replaces them all.
    /// </summary>
    public void AddClickEvent(Action<SceneObject> anotherClickAction) => onClick += anotherClickAction;

    public void RemoveClickEvent(Action<SceneObject> anotherClickAction) => onClick -= anotherClickAction;

    public void AddPressEvent(Action<SceneObject, bool> anotherPressAction) => onPress += anotherPressAction;

    public void RemovePressEvent(Action<SceneObject, bool> anotherPressAction) => onPress -= anotherPressAction;

    public override void OnPointerClick(PointerEvent e)
    {
        base.OnPointerClick(e);
        if (onClick != null)
        {
            ClickSound.Play(Sound, SceneObject);
            onClick(SceneObject);
        }
        // Independent of onClick: with both set, one click requests the sound twice and onClick
        // runs first.
        if (onClickData != null)
        {
            ClickSound.Play(Sound, SceneObject);
            onClickData(SceneObject, e);
        }
    }

    public override void OnPointerPress(PointerEvent e)
    {
        base.OnPointerPress(e);
        onPress?.Invoke(SceneObject, true);
        onPressData?.Invoke(SceneObject, true, e);
    }

    public override void OnPointerRelease(PointerEvent e)
    {
        base.OnPointerRelease(e);
        onPress?.Invoke(SceneObject, false);
        onPressData?.Invoke(SceneObject, false, e);
    }

    public override void OnPointerEnter(PointerEvent e)
    {
        base.OnPointerEnter(e);
        onHover?.Invoke(SceneObject, true);
    }

    public override void OnPointerExit(PointerEvent e)
    {
        base.OnPointerExit(e);
        onHover?.Invoke(SceneObject, false);
    }

    public override void OnSelect(UIEvent e)
    {
        base.OnSelect(e);
        onSelect?.Invoke(SceneObject, true);
    }

    public override void OnDeselect(UIEvent e)
    {
        base.OnDeselect(e);
        onSelect?.Invoke(SceneObject, false);
    }

    public override void OnBeginDrag(PointerEvent e)
    {
        base.OnBeginDrag(e);
        onDrag?.Invoke(SceneObject, 0, e);
    }

    public override void OnDrag(PointerEvent e)
    {
        base.OnDrag(e);
        onDrag?.Invoke(SceneObject, 1, e);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        base.OnEndDrag(e);
        onDrag?.Invoke(SceneObject, 2, e);
    }

    public override void OnDrop(PointerEvent e)
    {
        base.OnDrop(e);
        // The second argument is the dragged object as the event reports it and can be null, so
        // handlers must check it.
        onDrop?.Invoke(SceneObject, e.PointerDrag);
    }
}
