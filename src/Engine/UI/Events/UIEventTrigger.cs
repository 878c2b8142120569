using Engine.Core;

namespace Engine.UI.Events;

/// <summary>
/// Hears every kind of UI event on its object and runs the entries configured
/// for that kind, in order. Components built on it override the event methods
/// and call the base first, so the configured entries always run first.
/// Because it takes drags too, it keeps drags from reaching a scroll view above it.
/// </summary>
public class UIEventTrigger : Component,
    IPointerEnterReceiver, IPointerExitReceiver, IPointerPressReceiver, IPointerReleaseReceiver, IPointerClickReceiver,
    IPotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IDropReceiver, IScrollReceiver,
    ISelectReceiver, IDeselectReceiver, IUpdateSelectedReceiver, IMoveReceiver, ISubmitReceiver, ICancelReceiver
{
    public List<UIEventTriggerEntry> Entries { get; set; } = new();

    /// <summary>Adds an entry that calls <paramref name="callback"/> for events of one kind.</summary>
    public UIEventTriggerEntry Add(UIEventKind kind, Action<UIEvent> callback)
    {
        var entry = new UIEventTriggerEntry { Kind = kind, Callback = callback };
        Entries.Add(entry);
        return entry;
    }

    public virtual void OnPointerEnter(PointerEvent e) => Run(UIEventKind.PointerEnter, e);
    public virtual void OnPointerExit(PointerEvent e) => Run(UIEventKind.PointerExit, e);
    public virtual void OnPointerPress(PointerEvent e) => Run(UIEventKind.PointerPress, e);
    public virtual void OnPointerRelease(PointerEvent e) => Run(UIEventKind.PointerRelease, e);
    public virtual void OnPointerClick(PointerEvent e) => Run(UIEventKind.PointerClick, e);
    public virtual void OnPotentialDrag(PointerEvent e) => Run(UIEventKind.PotentialDrag, e);
    public virtual void OnBeginDrag(PointerEvent e) => Run(UIEventKind.BeginDrag, e);
    public virtual void OnDrag(PointerEvent e) => Run(UIEventKind.Drag, e);
    public virtual void OnEndDrag(PointerEvent e) => Run(UIEventKind.EndDrag, e);
    public virtual void OnDrop(PointerEvent e) => Run(UIEventKind.Drop, e);
    public virtual void OnScroll(PointerEvent e) => Run(UIEventKind.Scroll, e);
    public virtual void OnSelect(UIEvent e) => Run(UIEventKind.Select, e);
    public virtual void OnDeselect(UIEvent e) => Run(UIEventKind.Deselect, e);
    public virtual void OnUpdateSelected(UIEvent e) => Run(UIEventKind.UpdateSelected, e);
    public virtual void OnMove(UIEvent e) => Run(UIEventKind.Move, e);
    public virtual void OnSubmit(UIEvent e) => Run(UIEventKind.Submit, e);
    public virtual void OnCancel(UIEvent e) => Run(UIEventKind.Cancel, e);

    private void Run(UIEventKind kind, UIEvent e)
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            var entry = Entries[i];
            if (entry.Kind != kind) continue;
            entry.Callback?.Invoke(e);
            if (entry.Target is { IsDestroyed: false } target && !string.IsNullOrEmpty(entry.Method))
                target.SendMessage(entry.Method, entry.Argument ?? (object)e);
        }
    }
}
