/*
 * Answers how small, how large and how stretchable a rectangle wants to be, by asking the enabled
 * layout elements on its object through one shared lookup. The values are only as fresh as the
 * elements' last calculate step, so that step has to run before these reads.
 */
namespace Engine.UI.Layout;

/// <summary>The sizes layouts use for a rectangle, read from the layout elements on its object.</summary>
public static class UILayoutUtility
{
    public static float GetMinSize(UIRect rect, Axis axis) =>
        axis == Axis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(UIRect rect, Axis axis) =>
        axis == Axis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(UIRect rect, Axis axis) =>
        axis == Axis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(UIRect rect) => Get(rect, static e => e.MinWidth, 0f);

    public static float GetMinHeight(UIRect rect) => Get(rect, static e => e.MinHeight, 0f);

    /// <summary>At least the minimum width.</summary>
    public static float GetPreferredWidth(UIRect rect) =>
        MathF.Max(GetMinWidth(rect), Get(rect, static e => e.PreferredWidth, 0f));

    /// <summary>
    /// Raised to the minimum because the two can come from different components: a minimum of 150
    /// beside a preferred 100 gives 150.
    /// </summary>
    public static float GetPreferredHeight(UIRect rect) =>
        MathF.Max(GetMinHeight(rect), Get(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleWidth(UIRect rect) => Get(rect, static e => e.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(UIRect rect) => Get(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>
    /// Scans the components once, keeping the best value so far and its priority. If a group at
    /// priority 0 reports 120 and a UILayoutElement at priority 1 says 80, the result is 80; if the
    /// latter says -1, it is 120.
    /// </summary>
    private static float Get(UIRect rect, Func<IUILayoutElement, float> property, float fallback)
    {
        var best = fallback;
        var bestPriority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IUILayoutElement element || !components[i].IsActiveAndEnabled) continue;
            var value = property(element);
            // Skipped before its priority is looked at, so an element without an opinion cannot
            // hide a lower one.
            if (value < 0) continue;
            var priority = element.LayoutPriority;
            if (priority > bestPriority)
            {
                bestPriority = priority;
                best = value;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }
        return best;
    }
}
