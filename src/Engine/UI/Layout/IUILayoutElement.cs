namespace Engine.UI.Layout;

/// <summary>
/// A component that tells layouts how big its object wants to be. Sizes of -1
/// mean "no opinion"; among several elements on one object the highest
/// priority with an opinion wins, and within a priority the largest value.
/// The calculate steps run before the sizes are read: horizontal first, for
/// children before parents, then vertical (when widths are known).
/// </summary>
public interface IUILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
