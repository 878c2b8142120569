using System.Collections;
using Engine.Core;
using Engine.UI.Events;
using Framework.Platform;

namespace Framework.UI;

/// <summary>
/// Tells a single click from a double click on one UI object. Without a
/// double-click callback every click is reported at once; with one, a single
/// click is reported 0.25 seconds (game time) late, and a second click within
/// 0.25 seconds of the first turns the pair into one double click.
/// </summary>
[ScriptVisible]
public sealed class UIClickHandler : Component, IPointerClickReceiver, IPointerPressReceiver
{
    private const float DoubleClickSeconds = 0.25f;

    public Action<SceneObject>? onPointerClick;
    public Action<SceneObject>? onDoublePointerClick;
    public string? Sound;
    public bool _isDoubleClick;
    public bool _isClick;
    public float lastClickTime;
    public float fixTime;

    /// <summary>The handler of <paramref name="go"/>, added when it has none; its sound becomes <paramref name="sound"/>.</summary>
    public static UIClickHandler Get(SceneObject go, string? sound)
    {
        var handler = go.GetOrAddComponent<UIClickHandler>();
        handler.Sound = sound;
        return handler;
    }

    public static UIClickHandler Get(Transform tran, string? sound) => Get(tran.SceneObject, sound);

    public void AddClickEvent(Action<SceneObject> anotherClickAction) => onPointerClick += anotherClickAction;

    public void RemoveClickEvent(Action<SceneObject> anotherClickAction) => onPointerClick -= anotherClickAction;

    public bool IsEmpty() => onPointerClick == null;

    /// <summary>Empties both callbacks and removes the component at once.</summary>
    public void RemoveAllHandler()
    {
        onPointerClick = null;
        onDoublePointerClick = null;
        SceneObject.DestroyImmediately(this);
    }

    public void OnPointerPress(PointerEvent e)
    {
        // Taking the press makes this object the one a release over it clicks.
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        var c = e.ClickTime;
        if (IsZero(lastClickTime))
        {
            _isClick = false;
            lastClickTime = c;
        }
        else
        {
            fixTime = c - lastClickTime;
        }

        if (onDoublePointerClick != null && fixTime > 0 && fixTime < DoubleClickSeconds)
        {
            if (_isClick) return;
            onDoublePointerClick(SceneObject);
            _isDoubleClick = true;
            lastClickTime = 0;
            fixTime = 0;
            return;
        }
        if (onPointerClick == null) return;
        if (onDoublePointerClick != null)
        {
            StartRoutine(DelayedClick());
            return;
        }
        ClickSound.Play(Sound, SceneObject);
        onPointerClick(SceneObject);
    }

    private IEnumerator DelayedClick()
    {
        yield return new WaitSeconds(DoubleClickSeconds);
        if (!_isDoubleClick && onPointerClick != null)
        {
            ClickSound.Play(Sound, SceneObject);
            onPointerClick(SceneObject);
        }
        _isDoubleClick = false;
        _isClick = true;
        lastClickTime = 0;
        fixTime = 0;
    }

    private static bool IsZero(float f) => MathF.Abs(f) < 1e-6f;
}
