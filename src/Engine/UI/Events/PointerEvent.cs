using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI.Events;

/// <summary>
/// The state of one pointer as UI events see it: where it is (screen pixels,
/// origin top left) and moved, where it was pressed, what it is over, what it
/// pressed and drags, click count and time, wheel movement. One instance lives
/// as long as its pointer and is handed to every event about it.
/// </summary>
public sealed class PointerEvent : UIEvent
{
    public PointerEvent(UIEventSystem? system) : base(system) { }

    public int PointerId { get; internal set; }

    public PointerButton Button { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement in this frame (positive y: away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Clicks in a row on the same object, each within the click interval of the last.</summary>
    public int ClickCount { get; set; }

    /// <summary>Real seconds since start at the last press.</summary>
    public float ClickTime { get; set; }

    /// <summary>A release now would be a click.</summary>
    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>When false a drag begins with the first movement rather than after the drag threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object the pointer is over (the raycast hit), and the objects it counts as hovering.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public List<SceneObject> Hovered { get; } = new();

    /// <summary>The object that took the press (handles press or click), or null.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object hit when pressed, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that took the press before this one (for click counting).</summary>
    public SceneObject? LastPress { get; internal set; }

    /// <summary>The object being dragged (it handles drags), or null.</summary>
    public SceneObject? PointerDrag { get; set; }

    public UIRaycastHit CurrentRaycast { get; internal set; }

    public UIRaycastHit PressRaycast { get; internal set; }

    /// <summary>The camera of the canvas the press landed on (null in screen space).</summary>
    public Camera? PressCamera => PressRaycast.Canvas?.EventCamera;

    /// <summary>The camera of the canvas the pointer is over.</summary>
    public Camera? EnterCamera => CurrentRaycast.Canvas?.EventCamera;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {PointerId} at {Position}, press {PointerPress?.Name ?? "-"}, drag {PointerDrag?.Name ?? "-"}, over {PointerEnter?.Name ?? "-"}";
}
