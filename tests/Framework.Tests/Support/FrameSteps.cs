using Engine.Runtime;

namespace Framework.Tests.Support;

/// <summary>Steps frames until a condition holds, bounded in real time, since files and sockets answer off the main thread.</summary>
public static class FrameSteps
{
    public static int Until(FrameDriver driver, Func<bool> until, int timeoutMs)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        var frames = 0;
        while (!until())
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException($"not done after {frames} frames");
            driver.Step();
            frames++;
            if (!until()) Thread.Sleep(1);
        }
        return frames;
    }
}
