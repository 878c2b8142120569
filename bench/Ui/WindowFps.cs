using System.Diagnostics;
using Desktop.Scenes;
using Engine.Core;
using Engine.Runtime;

/// <summary>
/// Frames per second and frame times of a desktop scene in a real 1280 x 720
/// window without a frame cap (run under Xvfb with LIBGL_ALWAYS_SOFTWARE=1 for
/// Mesa's software renderer), with the draw calls and vertices of a frame.
/// </summary>
internal static class WindowFps
{
    /// <summary>Measures <paramref name="scene"/> for <paramref name="seconds"/>; <paramref name="beforeFrame"/> gets the frame number.</summary>
    public static void Measure(IDesktopScene scene, string what, double seconds, Action<int>? beforeFrame = null)
    {
        World.Reset();
        using var backend = new RaylibBackend(1280, 720, what, targetFps: 0);
        var driver = new FrameDriver(backend);
        scene.Build();
        for (var i = 0; i < 30; i++) driver.Step();

        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        var frame = new Stopwatch();
        long drawCalls = 0, vertices = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            beforeFrame?.Invoke(times.Count);
            frame.Restart();
            driver.Step();
            times.Add(frame.Elapsed.TotalMilliseconds);
            drawCalls += backend.DrawCalls;
            vertices += backend.VerticesDrawn;
        }
        var elapsed = clock.Elapsed.TotalSeconds;
        var frames = times.Count;
        times.Sort();
        Console.WriteLine($"{what}: {frames / elapsed:0.0} frames per second over {elapsed:0.0} s ({frames} frames); " +
                          $"frame time mean {times.Average():0.00} ms, median {times[frames / 2]:0.00} ms, 99th percentile {times[(int)(frames * 0.99)]:0.00} ms; " +
                          $"{drawCalls / (double)frames:0.0} draw calls and {vertices / frames} vertices per frame");
    }
}
