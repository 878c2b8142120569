namespace Engine.UI.Layout;

/// <summary>
/// A component that sets rectangles during the layout pass: horizontal sizes
/// and positions first (parents before children), then vertical ones.
/// </summary>
public interface IUILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
