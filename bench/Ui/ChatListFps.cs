using System.Diagnostics;
using System.Numerics;
using Desktop.Scenes;
using Engine.Core;
using Engine.Runtime;

/// <summary>
/// Frame time of the rich text page in a real 1280 x 720 window without a frame
/// cap while its 200-message chat list scrolls every frame (run under Xvfb with
/// LIBGL_ALWAYS_SOFTWARE=1 for Mesa's software renderer).
/// </summary>
internal static class ChatListFps
{
    public static int Run(double seconds)
    {
        World.Reset();
        using var backend = new RaylibBackend(1280, 720, "chat list fps", targetFps: 0);
        var driver = new FrameDriver(backend);
        var scene = new RichTextScene();
        scene.Build();
        for (var i = 0; i < 30; i++) driver.Step();

        var content = scene.ChatContent!;
        var travel = content.SizeDelta.Y - 640;
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        long drawCalls = 0, vertices = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // Three units a frame, down the whole list and back.
            var step = times.Count * 3f % (2 * travel);
            content.AnchoredPosition = new Vector2(0, step < travel ? step : 2 * travel - step);
            frame.Restart();
            driver.Step();
            times.Add(frame.Elapsed.TotalMilliseconds);
            drawCalls += backend.DrawCalls;
            vertices += backend.VerticesDrawn;
        }
        var elapsed = clock.Elapsed.TotalSeconds;
        times.Sort();
        var frames = times.Count;
        Console.WriteLine($"chat list of {scene.Chat.Count} messages scrolling: {frames / elapsed:0.0} frames per second over {elapsed:0.0} s ({frames} frames); " +
                          $"frame time mean {times.Average():0.00} ms, median {times[frames / 2]:0.00} ms, 99th percentile {times[(int)(frames * 0.99)]:0.00} ms; " +
                          $"{drawCalls / (double)frames:0.0} draw calls and {vertices / frames} vertices per frame");
        return 0;
    }
}
