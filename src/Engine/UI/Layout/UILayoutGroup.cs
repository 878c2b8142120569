using System.Numerics;
using Engine.Core;

namespace Engine.UI.Layout;

/// <summary>
/// A layout component that places its active child rectangles. The group
/// reports the sizes it needs (so groups nest) and, when the layout pass sets
/// it, moves and sizes its children, anchoring each at its top left corner.
/// Children with a <see cref="UILayoutElement"/> that ignores layout are left alone.
/// </summary>
public abstract class UILayoutGroup : Component, IUILayoutElement, IUILayoutController
{
    private UIPadding _padding = new();
    private UIAlignment _childAlignment = UIAlignment.UpperLeft;

    private readonly List<UIRect> _children = new();
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    public UIPadding Padding { get => _padding; set => Notify(ref _padding, value); }

    public UIAlignment ChildAlignment { get => _childAlignment; set => Notify(ref _childAlignment, value); }

    /// <summary>The rectangle of the group's own object.</summary>
    protected UIRect Rect => SceneObject.GetOrAddComponent<UIRect>();

    /// <summary>The children being laid out, in order (found again at each horizontal calculation).</summary>
    protected IReadOnlyList<UIRect> RectChildren => _children;

    public virtual float MinWidth => _totalMin.X;
    public virtual float PreferredWidth => _totalPreferred.X;
    public virtual float FlexibleWidth => _totalFlexible.X;
    public virtual float MinHeight => _totalMin.Y;
    public virtual float PreferredHeight => _totalPreferred.Y;
    public virtual float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveInHierarchy || child.GetComponent<UIRect>() is not { } rect) continue;
            if (child.GetComponent<UILayoutElement>() is { IgnoreLayout: true } e && e.IsActiveAndEnabled) continue;
            _children.Add(rect);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected internal override void OnEnable() => UIRect.MarkChanged();

    protected internal override void OnDisable() => UIRect.MarkChanged();

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    /// <summary>0 for left or top alignment, 0.5 for the middle, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>
    /// Distance from the group's left (axis 0) or top (axis 1) edge at which content
    /// of the given size starts, from the padding and the child alignment.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = axis == 0 ? Rect.Rect.Width : Rect.Rect.Height;
        var surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along one axis: <paramref name="position"/> from the left or top edge, with that size.</summary>
    protected void SetChildAlongAxis(UIRect child, int axis, float position, float size)
    {
        child.DrivenBy = this;
        AnchorToTopLeft(child, axis);
        child.SizeDelta = axis == 0 ? child.SizeDelta with { X = size } : child.SizeDelta with { Y = size };
        Place(child, axis, position, size);
    }

    /// <summary>Places a child along one axis, keeping its size.</summary>
    protected void SetChildAlongAxis(UIRect child, int axis, float position)
    {
        child.DrivenBy = this;
        AnchorToTopLeft(child, axis);
        Place(child, axis, position, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);
    }

    /// <summary>Anchors a child at the top left corner and gives it a size, leaving its position to a later placement.</summary>
    protected void SetChildSize(UIRect child, Vector2 size)
    {
        child.DrivenBy = this;
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
    }

    private static void AnchorToTopLeft(UIRect child, int axis)
    {
        var edge = axis == 0 ? 0f : 1f;
        child.AnchorMin = axis == 0 ? child.AnchorMin with { X = edge } : child.AnchorMin with { Y = edge };
        child.AnchorMax = axis == 0 ? child.AnchorMax with { X = edge } : child.AnchorMax with { Y = edge };
    }

    private static void Place(UIRect child, int axis, float position, float size)
    {
        var p = child.AnchoredPosition;
        child.AnchoredPosition = axis == 0
            ? p with { X = position + size * child.Pivot.X }
            : p with { Y = -position - size * (1f - child.Pivot.Y) };
    }

    /// <summary>Lays the screen out again at the next pass (for settings the group cannot see change).</summary>
    protected static void SetLayoutDirty() => UIRect.MarkChanged();

    /// <summary>Sets a layout setting; a change lays the screen out again.</summary>
    protected static void Notify<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UIRect.MarkChanged();
    }
}
