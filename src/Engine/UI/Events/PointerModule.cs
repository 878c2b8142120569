using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI.Events;

/// <summary>
/// Turns the primary pointer into UI events, once per frame:
/// <list type="number">
/// <item>The topmost raycast target under the pointer is what it is over.</item>
/// <item>Press: the selection is dropped unless the pressed object is selectable and selected;
/// the nearest object upwards that takes presses gets press (else the nearest that takes
/// clicks becomes the pressed object); the nearest that takes drags gets potential drag.</item>
/// <item>Release: the pressed object gets release; click when the pointer is still over it
/// (or its click-taking ancestor) and no drag took the press away; drop on what it is over
/// when dragging; then end drag.</item>
/// <item>Hover: objects from the one it is over up to the first one already hovered get enter,
/// those left behind get exit.</item>
/// <item>Drag: after moving past the drag threshold the drag object gets begin drag, then drag
/// on every movement. If the pressed object is not the drag object it is released and
/// its click is off.</item>
/// <item>Wheel: scroll on the nearest object upwards that takes it.</item>
/// </list>
/// </summary>
internal sealed class PointerModule
{
    private readonly UIEventSystem _system;
    private readonly List<UIRaycastHit> _hits = new();
    private bool _seen;

    public PointerModule(UIEventSystem system)
    {
        _system = system;
        Event = new PointerEvent(system);
    }

    public PointerEvent Event { get; }

    public void Process()
    {
        var e = Event;
        e.ResetUsed();
        var position = Pointer.Position;
        e.Delta = _seen ? position - e.Position : Vector2.Zero;
        e.Position = position;
        e.ScrollDelta = Pointer.ScrollDelta;
        e.Button = PointerButton.Left;
        _seen = true;

        e.CurrentRaycast = UIRaycaster.RaycastTop(position, _hits);
        var over = e.CurrentRaycast.SceneObject;
        var pressed = Pointer.WasPressed(PointerButton.Left);
        var released = Pointer.WasReleased(PointerButton.Left);

        // Both in one frame: a quick click (press first) unless the button is down again at its end.
        var releaseFirst = pressed && released && Pointer.IsHeld(PointerButton.Left);
        if (releaseFirst) Release(e, over);
        if (pressed) Press(e, over);
        if (released && !releaseFirst) Release(e, over);

        var hovering = _system.HoverWithoutPress || (Pointer.IsHeld(PointerButton.Left) && !released);
        EnterAndExit(e, hovering ? over : null);
        Drag(e);

        if (e.ScrollDelta != Vector2.Zero)
            UIEvents.ExecuteHierarchy<IScrollReceiver, PointerEvent>(over, e, static (r, ev) => r.OnScroll(ev));
    }

    private void Press(PointerEvent e, SceneObject? over)
    {
        e.EligibleForClick = true;
        e.Delta = Vector2.Zero;
        e.Dragging = false;
        e.UseDragThreshold = true;
        e.PressPosition = e.Position;
        e.PressRaycast = e.CurrentRaycast;

        if (UIEvents.GetHandler<ISelectReceiver>(over) != _system.Selected) _system.SetSelected(null);

        var pressedObject = UIEvents.ExecuteHierarchy<IPointerPressReceiver, PointerEvent>(over, e, static (r, ev) => r.OnPointerPress(ev))
                            ?? UIEvents.GetHandler<IPointerClickReceiver>(over);
        var now = Time.RealtimeSinceStartup;
        e.ClickCount = pressedObject != null && pressedObject == e.LastPress && now - e.ClickTime < _system.ClickInterval
            ? e.ClickCount + 1
            : 1;
        e.ClickTime = now;
        e.PointerPress = pressedObject;
        e.RawPointerPress = over;
        e.LastPress = pressedObject;

        e.PointerDrag = UIEvents.GetHandler<IDragReceiver>(over);
        if (e.PointerDrag != null)
            UIEvents.Execute<IPotentialDragReceiver, PointerEvent>(e.PointerDrag, e, static (r, ev) => r.OnPotentialDrag(ev));
    }

    private static void Release(PointerEvent e, SceneObject? over)
    {
        UIEvents.Execute<IPointerReleaseReceiver, PointerEvent>(e.PointerPress, e, static (r, ev) => r.OnPointerRelease(ev));
        var clickTarget = UIEvents.GetHandler<IPointerClickReceiver>(over);
        if (e.PointerPress != null && e.PointerPress == clickTarget && e.EligibleForClick)
            UIEvents.Execute<IPointerClickReceiver, PointerEvent>(e.PointerPress, e, static (r, ev) => r.OnPointerClick(ev));
        if (e.PointerDrag != null && e.Dragging)
            UIEvents.ExecuteHierarchy<IDropReceiver, PointerEvent>(over, e, static (r, ev) => r.OnDrop(ev));

        e.EligibleForClick = false;
        e.PointerPress = null;
        e.RawPointerPress = null;
        if (e.PointerDrag != null && e.Dragging)
            UIEvents.Execute<IEndDragReceiver, PointerEvent>(e.PointerDrag, e, static (r, ev) => r.OnEndDrag(ev));
        e.Dragging = false;
        e.PointerDrag = null;
    }

    private static void EnterAndExit(PointerEvent e, SceneObject? target)
    {
        if (target == null || e.PointerEnter == null)
        {
            foreach (var h in e.Hovered.ToArray())
                UIEvents.Execute<IPointerExitReceiver, PointerEvent>(h, e, static (r, ev) => r.OnPointerExit(ev));
            e.Hovered.Clear();
            if (target == null)
            {
                e.PointerEnter = null;
                return;
            }
        }
        if (e.PointerEnter == target) return;

        var common = CommonAncestor(e.PointerEnter, target);
        for (var t = e.PointerEnter?.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            UIEvents.Execute<IPointerExitReceiver, PointerEvent>(t.SceneObject, e, static (r, ev) => r.OnPointerExit(ev));
            e.Hovered.Remove(t.SceneObject);
        }
        e.PointerEnter = target;
        for (var t = target.Transform; t != null && t.SceneObject != common; t = t.Parent)
        {
            UIEvents.Execute<IPointerEnterReceiver, PointerEvent>(t.SceneObject, e, static (r, ev) => r.OnPointerEnter(ev));
            e.Hovered.Add(t.SceneObject);
        }
    }

    private void Drag(PointerEvent e)
    {
        if (!e.IsPointerMoving || e.PointerDrag == null) return;
        if (!e.Dragging && (!e.UseDragThreshold ||
                            (e.Position - e.PressPosition).LengthSquared() >= _system.DragThreshold * _system.DragThreshold))
        {
            UIEvents.Execute<IBeginDragReceiver, PointerEvent>(e.PointerDrag, e, static (r, ev) => r.OnBeginDrag(ev));
            e.Dragging = true;
        }
        if (!e.Dragging) return;
        if (e.PointerPress != e.PointerDrag)
        {
            UIEvents.Execute<IPointerReleaseReceiver, PointerEvent>(e.PointerPress, e, static (r, ev) => r.OnPointerRelease(ev));
            e.EligibleForClick = false;
            e.PointerPress = null;
            e.RawPointerPress = null;
        }
        UIEvents.Execute<IDragReceiver, PointerEvent>(e.PointerDrag, e, static (r, ev) => r.OnDrag(ev));
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.Transform; x != null; x = x.Parent)
            for (var y = b.Transform; y != null; y = y.Parent)
                if (x == y) return x.SceneObject;
        return null;
    }
}
