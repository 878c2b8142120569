using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Clips everything drawn below its object to its rectangle (on screen, the
/// rectangle's bounding box), and pointer events outside it do not reach
/// those graphics. Scroll view viewports carry one.
/// </summary>
public sealed class UIRectMask : Component
{
    protected internal override void OnEnable() => UIRect.MarkChanged();

    protected internal override void OnDisable() => UIRect.MarkChanged();
}
