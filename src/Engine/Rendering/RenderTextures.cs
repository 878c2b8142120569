using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Passing render targets and image copies. Temporaries are pooled by size, depth
/// and format, so an effect that asks for the same targets every frame makes
/// them once. Copies go through the backend of the running frame driver (a
/// headless one records them). Main thread only.
/// </summary>
public static class RenderTextures
{
    /// <summary>Free targets kept for reuse; beyond this many, released ones are dropped.</summary>
    public const int PoolCap = 16;

    private static readonly List<RenderTarget> Free = new();
    private static readonly List<RenderTarget> Dropped = new();

    static RenderTextures() => World.Restarted += () =>
    {
        Dropped.AddRange(Free);
        Free.Clear();
    };

    /// <summary>The backend copies go to; set by the frame driver.</summary>
    internal static IImageBackend? Backend { get; set; }

    /// <summary>Targets made by <see cref="GetTemporary"/> since start (reused ones not counted).</summary>
    public static int Created { get; private set; }

    /// <summary>A target of this description, reused when one was released; its filtering is bilinear.</summary>
    public static RenderTarget GetTemporary(int width, int height, int depthBits = 0, RenderTargetFormat format = RenderTargetFormat.Rgba32)
    {
        for (var i = Free.Count - 1; i >= 0; i--)
        {
            var t = Free[i];
            if (t.Width != width || t.Height != height || t.DepthBits != depthBits || t.Format != format) continue;
            Free.RemoveAt(i);
            return Lend(t);
        }
        Created++;
        return Lend(new RenderTarget(width, height, depthBits, format));
    }

    /// <summary>Gives a temporary back; releasing one that is not lent does nothing.</summary>
    public static void ReleaseTemporary(RenderTarget target)
    {
        if (!target.IsLent) return;
        target.IsLent = false;
        if (Free.Count >= PoolCap)
        {
            Dropped.Add(Free[0]);
            Free.RemoveAt(0);
        }
        Free.Add(target);
    }

    /// <summary>Copies an image into another unchanged.</summary>
    public static void Copy(RenderTarget source, RenderTarget destination) => Copy(source, destination, null, 0);

    /// <summary>Copies an image into another through one pass of a material (its shader reads the source as its main texture).</summary>
    public static void Copy(RenderTarget source, RenderTarget destination, Material? material, int pass)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        var backend = Backend ?? throw new InvalidOperationException("Images are copied while a frame driver runs.");
        backend.Copy(source, destination, material, pass);
    }

    /// <summary>Targets dropped from the pool whose GPU side the backend should free.</summary>
    internal static void TakeDropped(List<RenderTarget> into)
    {
        into.AddRange(Dropped);
        Dropped.Clear();
    }

    private static RenderTarget Lend(RenderTarget t)
    {
        t.IsLent = true;
        t.Filter = FilterMode.Bilinear;
        return t;
    }
}
