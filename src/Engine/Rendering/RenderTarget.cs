namespace Engine.Rendering;

/// <summary>
/// An image the GPU draws into: a camera's picture before it reaches the screen,
/// or a step of a full-screen effect. Get passing ones from
/// <see cref="RenderTextures.GetTemporary"/> and give them back with
/// <see cref="RenderTextures.ReleaseTemporary"/>. The window backend makes the
/// GPU side on first use and keeps it in <see cref="BackendHandle"/>; headless
/// runs keep only the description.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, int depthBits = 0, RenderTargetFormat format = RenderTargetFormat.Rgba32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render target needs a positive size, not {width} x {height}.");
        if (depthBits is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depthBits), "Depth bits are 0, 16, 24 or 32.");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int DepthBits { get; }

    public RenderTargetFormat Format { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>True while lent out by <see cref="RenderTextures.GetTemporary"/>.</summary>
    public bool IsLent { get; internal set; }

    /// <summary>Set by the backend that made its GPU side.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"{Width} x {Height} {Format}";
}
