/*
 * Gives tests a headless driver on a freshly reset world, and a bounded way to step it while
 * waiting for something.
 */
using Engine.Core;
using Engine.Runtime;

namespace Engine.Tests.Support;

/// <summary>Steps a headless frame driver until a condition holds, within a wall-clock bound.</summary>
public static class Frames
{
    /// <summary>
    /// Returns the number of steps taken, 0 if the condition already holds. The condition can run
    /// twice per loop, so it should have no side effects.
    /// </summary>
    public static int RunUntil(FrameDriver driver, Func<bool> condition, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        var frames = 0;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException($"Condition not met after {frames} frames.");
            driver.Step();
            frames++;
            if (!condition()) Thread.Sleep(1);
        }
        return frames;
    }

    public static FrameDriver NewWorld()
    {
        World.Reset();
        return new FrameDriver(new HeadlessBackend());
    }
}
