using Engine.Core;

namespace Engine.UI.Layout;

/// <summary>
/// Sizes set by hand for one object, overriding what its graphic or group
/// reports (-1 leaves a size to them), or taking the object out of its
/// parent's layout altogether.
/// </summary>
public sealed class UILayoutElement : Component, IUILayoutElement
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }
}
