using System.Diagnostics;
using Engine.Runtime;

namespace Desktop;

/// <summary>
/// What <c>--report-start</c> prints: how long after the process started its first frame was done
/// (drawn, end of the frame step), and at the end of the run the peak memory of the process.
/// </summary>
public sealed class StartReport : IDisposable
{
    public const string FirstFramePrefix = "Desktop: first frame ";
    public const string PeakMemoryPrefix = "Desktop: peak memory ";

    private readonly FrameDriver _driver;

    private StartReport(FrameDriver driver)
    {
        _driver = driver;
        _driver.StepEnded += FirstStepEnded;
    }

    public static StartReport Attach(FrameDriver driver) => new(driver);

    private void FirstStepEnded()
    {
        _driver.StepEnded -= FirstStepEnded;
        using var self = Process.GetCurrentProcess();
        var sinceStart = DateTime.Now - self.StartTime;
        Console.WriteLine($"{FirstFramePrefix}{sinceStart.TotalMilliseconds:0} ms after the process started");
    }

    public void Dispose()
    {
        _driver.StepEnded -= FirstStepEnded;
        using var self = Process.GetCurrentProcess();
        Console.WriteLine($"{PeakMemoryPrefix}{self.PeakWorkingSet64 / (1024 * 1024)} MB (working set)");
    }
}
