using System.Collections;
using Engine.Core;
using Engine.UI.Events;
using Framework.Platform;

namespace Framework.UI;

/// <summary>
/// Reports a press on one UI object held for half a second (game time), once
/// per press; a release before then cancels the report.
/// </summary>
[ScriptVisible]
public sealed class LongPressHandler : Component, IPointerPressReceiver, IPointerReleaseReceiver
{
    private const float HoldSeconds = 0.5f;

    public Action<SceneObject>? onLongPressClick;

    /// <summary>Kept for scripts; a long press plays no sound.</summary>
    public string? Sound;

    public bool _isUp = true;

    public static LongPressHandler Get(SceneObject go, string? sound)
    {
        var handler = go.GetOrAddComponent<LongPressHandler>();
        handler.Sound = sound;
        return handler;
    }

    public static LongPressHandler Get(Transform tran, string? sound) => Get(tran.SceneObject, sound);

    public void RemoveClickEvent(Action<SceneObject> anotherClickAction) => onLongPressClick -= anotherClickAction;

    public bool IsEmpty() => onLongPressClick == null;

    /// <summary>Empties the callback and removes the component at once.</summary>
    public void RemoveAllHandler()
    {
        onLongPressClick = null;
        SceneObject.DestroyImmediately(this);
    }

    public void OnPointerPress(PointerEvent e)
    {
        _isUp = false;
        StartRoutine(WaitAndReport());
    }

    public void OnPointerRelease(PointerEvent e)
    {
        _isUp = true;
        StopAllRoutines();
    }

    private IEnumerator WaitAndReport()
    {
        yield return new WaitSeconds(HoldSeconds);
        if (!_isUp) onLongPressClick?.Invoke(SceneObject);
    }
}
