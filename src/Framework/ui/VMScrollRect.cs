using Engine.Input;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Framework.Platform;

namespace Framework.UI;

/// <summary>
/// A scroll view inside another that scrolls along one axis and hands drags
/// along the other axis to its parent, so a vertical list in a horizontal
/// pager (or the reverse) works with one finger. The first movement of a drag
/// decides who takes it; a view with neither or both axes set is horizontal.
/// </summary>
[ScriptVisible]
public sealed class VMScrollRect : UIScrollView
{
    public UIScrollView? ParentScroll;
    public bool IsVertical;
    public bool IsHorizontal;
    private bool _isSelf;

    public void SetParentScroll(UIScrollView? Pscr) => ParentScroll = Pscr;

    public override void OnBeginDrag(PointerEvent e)
    {
        if (IsVertical == IsHorizontal)
        {
            IsVertical = false;
            IsHorizontal = true;
        }
        var move = Pointer.TouchCount > 0 ? Pointer.GetTouch(0).DeltaPosition : e.Delta;
        var dx = MathF.Abs(move.X);
        var dy = MathF.Abs(move.Y);
        _isSelf = IsVertical ? dx < dy : dx >= dy;
        if (_isSelf) base.OnBeginDrag(e);
        else ParentScroll?.OnBeginDrag(e);
    }

    public override void OnDrag(PointerEvent e)
    {
        if (_isSelf) base.OnDrag(e);
        else ParentScroll?.OnDrag(e);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        if (_isSelf) base.OnEndDrag(e);
        else ParentScroll?.OnEndDrag(e);
    }
}
