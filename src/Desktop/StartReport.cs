using System.Diagnostics;
using Engine.Runtime;
using Framework.Host;

namespace Desktop;

/// <summary>
/// What <c>--report-start</c> prints: how long after the process started its first frame was done
/// (drawn, end of the frame step), when the launcher handed over to the game, and at the end of the
/// run the peak memory of the process.
/// </summary>
public sealed class StartReport : IDisposable
{
    public const string FirstFramePrefix = "Desktop: first frame ";
    public const string PeakMemoryPrefix = "Desktop: peak memory ";
    public const string HandOverPrefix = "Desktop: launcher handed over ";

    private readonly FrameDriver _driver;

    private StartReport(FrameDriver driver)
    {
        _driver = driver;
        _driver.StepEnded += FirstStepEnded;
        _driver.StepEnded += WatchHandOver;
    }

    public static StartReport Attach(FrameDriver driver) => new(driver);

    private void FirstStepEnded()
    {
        _driver.StepEnded -= FirstStepEnded;
        Console.WriteLine($"{FirstFramePrefix}{SinceStart().TotalMilliseconds:0} ms after the process started");
    }

    // The launcher's work ends when it adds boot to the scene: the length of a player's update.
    private void WatchHandOver()
    {
        if (!MainControl.Exists) return;
        _driver.StepEnded -= WatchHandOver;
        Console.WriteLine($"{HandOverPrefix}{SinceStart().TotalMilliseconds:0} ms after the process started");
    }

    private static TimeSpan SinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }

    public void Dispose()
    {
        _driver.StepEnded -= FirstStepEnded;
        _driver.StepEnded -= WatchHandOver;
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"{PeakMemoryPrefix}{self.PeakWorkingSet64 / (1024 * 1024)} MB (working set)");
    }
}
