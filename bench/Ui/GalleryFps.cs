using Desktop.Scenes;

/// <summary>The gallery in a window (see <see cref="WindowFps"/>).</summary>
internal static class GalleryFps
{
    public static int Run(double seconds)
    {
        WindowFps.Measure(new GalleryScene(), "gallery", seconds);
        return 0;
    }
}
