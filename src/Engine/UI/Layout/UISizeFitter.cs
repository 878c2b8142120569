using Engine.Core;

namespace Engine.UI.Layout;

/// <summary>
/// Sizes its own rectangle to what the object's layout elements ask for
/// (a text's preferred size, a group's total), for example the content of a
/// scroll view holding a list.
/// </summary>
public sealed class UISizeFitter : Component, IUILayoutSelfController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set => Notify(ref _horizontalFit, value); }

    public FitMode VerticalFit { get => _verticalFit; set => Notify(ref _verticalFit, value); }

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

    // A changed setting lays the screen out again.
    private static void Notify<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UIRect.MarkChanged();
    }
}
