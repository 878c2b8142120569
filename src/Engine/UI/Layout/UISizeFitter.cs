using Engine.Core;

namespace Engine.UI.Layout;

/// <summary>
/// Sizes its own rectangle to what the object's layout elements ask for
/// (a text's preferred size, a group's total), for example the content of a
/// scroll view holding a list.
/// </summary>
public sealed class UISizeFitter : Component, IUILayoutSelfController
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    public void SetLayoutHorizontal() => Fit(Axis.Horizontal, HorizontalFit);

    public void SetLayoutVertical() => Fit(Axis.Vertical, VerticalFit);

    protected internal override void OnEnable() => UIRect.MarkChanged();

    private void Fit(Axis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rect = SceneObject.GetOrAddComponent<UIRect>();
        rect.DrivenBy = this;
        var size = mode == FitMode.MinSize ? UILayoutUtility.GetMinSize(rect, axis) : UILayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }
}
