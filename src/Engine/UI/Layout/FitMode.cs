namespace Engine.UI.Layout;

/// <summary>How a size fitter sizes its rectangle along one axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
