/*
 * Stacks children along one axis and fits each of them separately to the other. The calculate
 * steps total the children's sizes and store the sums in the base group; the set steps read those
 * sums back to decide how to share out the actual size, so each axis must be calculated before it
 * is set. Both go through GetChildSizes, which keeps measuring and placing in agreement.
 */
namespace Engine.UI.Layout;

/// <summary>
/// Places children one after another along <see cref="Direction"/> (top to
/// bottom or left to right) with spacing. With child control the children get
/// sizes between their minimum and preferred sizes, plus a share of spare room
/// by flexibility; force-expand makes every child flexible.
/// </summary>
public sealed class UIListLayout : UILayoutGroup
{
    private Axis _direction = Axis.Vertical;
    private float _spacing;
    private bool _controlChildWidth = true;
    private bool _controlChildHeight = true;
    private bool _forceExpandWidth;
    private bool _forceExpandHeight;

    public Axis Direction { get => _direction; set => Notify(ref _direction, value); }

    public float Spacing { get => _spacing; set => Notify(ref _spacing, value); }

    public bool ControlChildWidth { get => _controlChildWidth; set => Notify(ref _controlChildWidth, value); }

    public bool ControlChildHeight { get => _controlChildHeight; set => Notify(ref _controlChildHeight, value); }

    public bool ForceExpandWidth { get => _forceExpandWidth; set => Notify(ref _forceExpandWidth, value); }

    public bool ForceExpandHeight { get => _forceExpandHeight; set => Notify(ref _forceExpandHeight, value); }

    private bool IsVertical => Direction == Axis.Vertical;

    public override void CalculateLayoutInputHorizontal()
    {
        // Collects the children first; the vertical calculation reuses the same list.
        base.CalculateLayoutInputHorizontal();
        CalculateAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalculateAlongAxis(1);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private void CalculateAlongAxis(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // True when this axis runs across the list: for a vertical list that is axis 0, for a
        // horizontal one axis 1.
        var alongOther = IsVertical ^ (axis == 1);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                // Across the list the neediest child decides, so this is a maximum and not a sum.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after every child, and the last one has no neighbour. Three
        // children of 20 with spacing 5 and padding 10 total 80. An empty list added none, so
        // nothing is taken off.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = axis == 0 ? Rect.Rect.Width : Rect.Rect.Height;
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOther = IsVertical ^ (axis == 1);
        var children = RectChildren;
        if (alongOther)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // A flexible child fills the inner size, others stop at their preferred size, and
                // none goes below its minimum. With minimum 50 and preferred 120, an inner size of
                // 200 gives 120, or 200 if flexible, and an inner size of 30 gives 50, which
                // overflows. The inner maximum keeps the upper limit from falling below the lower,
                // on which Math.Clamp would throw.
                var required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0 ? size : preferred));
                var start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - Own(child, axis)) * alignment);
            }
            return;
        }

        float position = axis == 0 ? Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        // The stored totals include the padding, so they compare directly with the full size.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With no flexible child the whole block is aligned in the spare room; GetStartOffset
            // adds the padding itself, so it is taken off here. Otherwise the room is shared by
            // weight: a surplus of 60 over weights 1 and 2 gives 20 and 40.
            if (GetTotalFlexibleSize(axis) == 0)
                position = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far children grow from minimum to preferred: totals of 100 and 200 in a size of 150
        // give 0.5, so a child of 20 to 60 gets 40. Below the total minimum it stays 0 and the
        // children overflow. Equal totals skip the division by zero.
        var lerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            lerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = float.Lerp(min, preferred, lerp) + flexible * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, position, childSize);
            else SetChildAlongAxis(child, axis, position + (childSize - Own(child, axis)) * alignment);
            position += childSize + Spacing;
        }
    }

    private void GetChildSizes(UIRect child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var expand = axis == 0 ? ForceExpandWidth : ForceExpandHeight;
        if (!control)
        {
            min = preferred = Own(child, axis);
            flexible = 0;
        }
        else
        {
            // The index is cast directly, so Axis must number horizontal 0 and vertical 1.
            var a = (Axis)axis;
            min = UILayoutUtility.GetMinSize(child, a);
            preferred = UILayoutUtility.GetPreferredSize(child, a);
            flexible = UILayoutUtility.GetFlexibleSize(child, a);
        }
        // Applies to uncontrolled children too: their slot grows while they keep their own size.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    /// <summary>
    /// Reads SizeDelta, the same value the size-keeping SetChildAlongAxis places with, so slot and
    /// child agree.
    /// </summary>
    private static float Own(UIRect child, int axis) => axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
}
