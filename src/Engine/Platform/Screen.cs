namespace Engine.Platform;

/// <summary>The drawing surface's size in pixels, kept current by the render backend.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    internal static void Set(int width, int height)
    {
        Width = width;
        Height = height;
    }
}
