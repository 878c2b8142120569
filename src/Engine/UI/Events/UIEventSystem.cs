using Engine.Core;

namespace Engine.UI.Events;

/// <summary>
/// Routes pointer input to UI objects and keeps the selection. The frame
/// driver runs it once per frame, before the frame step: the primary pointer
/// (mouse left button or touch) is raycast against the canvases and becomes
/// enter and exit, press, release, click (with click count and time),
/// potential drag, begin drag, drag, end drag, drop and scroll events on the
/// objects under it, as <see cref="PointerModule"/> describes. The last
/// enabled event system is the current one; without one, UI gets no events.
/// </summary>
public sealed class UIEventSystem : Component
{
    private static readonly List<UIEventSystem> Systems = new();
    private PointerModule? _module;
    private UIEvent? _frameEvent;
    private bool _selecting;

    public static UIEventSystem? Current
    {
        get
        {
            // A world reset drops objects without disabling them; forget systems that went with it.
            Systems.RemoveAll(static s => !Canvas.InWorld(s));
            return Systems.Count > 0 ? Systems[^1] : null;
        }
    }

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds within which a press on the same object counts as the next click in a row.</summary>
    public float ClickInterval { get; set; } = 0.3f;

    /// <summary>
    /// True: the mouse hovers over objects without a press (desktop). False:
    /// touch semantics, objects are hovered only while pressed.
    /// </summary>
    public bool HoverWithoutPress { get; set; } = true;

    public SceneObject? Selected { get; private set; }

    /// <summary>The primary pointer's state as events see it.</summary>
    public PointerEvent PrimaryPointer => (_module ??= new PointerModule(this)).Event;

    /// <summary>True when the pointer is over a raycast target of some canvas.</summary>
    public bool IsPointerOverUI => PrimaryPointer.PointerEnter != null;

    /// <summary>Makes <paramref name="target"/> the selected object (null: nothing), with deselect and select events.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (_selecting || target == Selected) return;
        _selecting = true;
        try
        {
            var e = new UIEvent(this);
            var old = Selected;
            Selected = null;
            UIEvents.Execute<IDeselectReceiver, UIEvent>(old, e, static (r, ev) => r.OnDeselect(ev));
            Selected = target;
            UIEvents.Execute<ISelectReceiver, UIEvent>(target, e, static (r, ev) => r.OnSelect(ev));
        }
        finally
        {
            _selecting = false;
        }
    }

    protected internal override void OnEnable()
    {
        Systems.Remove(this);
        Systems.Add(this);
    }

    protected internal override void OnDisable() => Systems.Remove(this);

    protected internal override void OnDestroyed() => Systems.Remove(this);

    /// <summary>Called by the frame driver at the start of every frame.</summary>
    internal static void ProcessFrame()
    {
        var system = Current;
        if (system == null) return;
        system._module ??= new PointerModule(system);
        system._module.Process();
        if (system.Selected is not { } selected) return;
        var e = system._frameEvent ??= new UIEvent(system);
        e.ResetUsed();
        UIEvents.Execute<IUpdateSelectedReceiver, UIEvent>(selected, e, static (r, ev) => r.OnUpdateSelected(ev));
    }
}
