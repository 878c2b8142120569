namespace Engine.Rendering;

/// <summary>The pixel layout of a render target.</summary>
public enum RenderTargetFormat
{
    /// <summary>8 bits per channel, red, green, blue and alpha.</summary>
    Rgba32,
}
