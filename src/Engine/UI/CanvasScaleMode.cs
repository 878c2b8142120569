namespace Engine.UI;

/// <summary>How a canvas turns screen pixels into UI units.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per unit (<see cref="Canvas.ConstantScale"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scales so a layout made for the reference resolution fits any screen.</summary>
    ScaleWithScreenSize,
}
