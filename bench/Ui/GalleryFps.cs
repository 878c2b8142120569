using System.Diagnostics;
using Desktop.Scenes;
using Engine.Core;
using Engine.Runtime;

/// <summary>
/// Frames per second of the gallery in a real 1280 x 720 window without a frame
/// cap (run under Xvfb with LIBGL_ALWAYS_SOFTWARE=1 for Mesa's software
/// renderer), with the draw calls and vertices of a frame.
/// </summary>
internal static class GalleryFps
{
    public static int Run(double seconds)
    {
        World.Reset();
        using var backend = new RaylibBackend(1280, 720, "gallery fps", targetFps: 0);
        var driver = new FrameDriver(backend);
        new GalleryScene().Build();
        for (var i = 0; i < 30; i++) driver.Step();

        var clock = Stopwatch.StartNew();
        var frames = 0;
        long drawCalls = 0, vertices = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            driver.Step();
            frames++;
            drawCalls += backend.DrawCalls;
            vertices += backend.VerticesDrawn;
        }
        var elapsed = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"gallery: {frames / elapsed:0.0} frames per second over {elapsed:0.0} s ({frames} frames), " +
                          $"{drawCalls / (double)frames:0.0} draw calls and {vertices / frames} vertices per frame");
        return 0;
    }
}
