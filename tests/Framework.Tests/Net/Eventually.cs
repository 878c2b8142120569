using System.Diagnostics;

namespace Framework.Tests.Net;

internal static class Eventually
{
    /// <summary>Runs <paramref name="step"/> until <paramref name="done"/> holds; fails after five seconds.</summary>
    public static void Until(Func<bool> done, Action? step = null, string what = "the condition")
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            step?.Invoke();
            if (done()) return;
            if (clock.Elapsed > TimeSpan.FromSeconds(5)) Assert.Fail("Timed out waiting for " + what + ".");
            Thread.Sleep(1);
        }
    }
}
