namespace Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole screen, after everything else of lower sort order.</summary>
    ScreenSpace,

    /// <summary>Inside the area of a camera; pointer events carry that camera.</summary>
    Camera,
}
