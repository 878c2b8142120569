using Engine.Runtime;

/// <summary>
/// A quick look without BenchmarkDotNet (<c>--allocations</c>): the managed
/// bytes one steady frame step of each world allocates on the main thread,
/// averaged over a thousand steps.
/// </summary>
internal static class FrameAllocations
{
    private const int Steps = 1000;

    public static int Run()
    {
        Print("script host only", FrameScenes.ScriptHostOnly());
        Print("gallery", FrameScenes.Gallery());
        var (driver, services) = FrameScenes.SampleGame();
        Print("sample game", driver);
        services.Dispose();
        return 0;
    }

    private static void Print(string name, FrameDriver driver)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Steps; i++) driver.Step();
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Steps;
        Console.WriteLine($"{name}: {perFrame:0.#} B per frame step");
        driver.Quit();
    }
}
