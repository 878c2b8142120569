using BenchmarkDotNet.Attributes;
using Desktop;
using Engine.Runtime;

/// <summary>
/// Whole headless frame steps (input, starts, UI events, frame and late frame
/// steps, routines, drawing, destruction) of three worlds, with the bytes each
/// step allocates. A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private FrameDriver _driver = null!;
    private LocalServices? _services;

    [GlobalSetup(Target = nameof(ScriptHostOnly))]
    public void SetupScriptHost() => _driver = FrameScenes.ScriptHostOnly();

    [GlobalSetup(Target = nameof(Gallery))]
    public void SetupGallery() => _driver = FrameScenes.Gallery();

    [GlobalSetup(Target = nameof(SampleGame))]
    public void SetupSampleGame() => (_driver, _services) = FrameScenes.SampleGame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _driver.Quit();
        _services?.Dispose();
    }

    [Benchmark]
    public void ScriptHostOnly() => _driver.Step();

    [Benchmark]
    public void Gallery() => _driver.Step();

    [Benchmark]
    public void SampleGame() => _driver.Step();
}
