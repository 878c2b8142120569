using Engine.Core;

namespace Engine.UI.Layout;

/// <summary>
/// Sizes set by hand for one object, overriding what its graphic or group
/// reports (-1 leaves a size to them), or taking the object out of its
/// parent's layout altogether.
/// </summary>
public sealed class UILayoutElement : Component, IUILayoutElement
{
    private bool _ignoreLayout;
    private float _minWidth = -1;
    private float _preferredWidth = -1;
    private float _flexibleWidth = -1;
    private float _minHeight = -1;
    private float _preferredHeight = -1;
    private float _flexibleHeight = -1;
    private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set => Notify(ref _ignoreLayout, value); }

    public float MinWidth { get => _minWidth; set => Notify(ref _minWidth, value); }

    public float PreferredWidth { get => _preferredWidth; set => Notify(ref _preferredWidth, value); }

    public float FlexibleWidth { get => _flexibleWidth; set => Notify(ref _flexibleWidth, value); }

    public float MinHeight { get => _minHeight; set => Notify(ref _minHeight, value); }

    public float PreferredHeight { get => _preferredHeight; set => Notify(ref _preferredHeight, value); }

    public float FlexibleHeight { get => _flexibleHeight; set => Notify(ref _flexibleHeight, value); }

    public int LayoutPriority { get => _layoutPriority; set => Notify(ref _layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    // A changed setting lays the screen out again.
    private static void Notify<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UIRect.MarkChanged();
    }
}
