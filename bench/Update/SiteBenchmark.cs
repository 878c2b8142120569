using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Platform;
using Engine.Runtime;

/// <summary>
/// What the update benchmarks share: the packed site on the local update server, curl as the
/// baseline fetching <see cref="CurlUrls"/> five at a time, and a fresh world with an empty data
/// folder and a headless frame driver for the client's side.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public abstract class SiteBenchmark
{
    private string _curlConfig = "";

    protected UpdateSite Site { get; private set; } = null!;

    protected FrameDriver Driver { get; private set; } = null!;

    /// <summary>The URLs curl fetches: the files the client's side fetches.</summary>
    protected abstract IEnumerable<string> CurlUrls();

    [GlobalSetup]
    public virtual void Setup()
    {
        Site = new UpdateSite();
        AppInfo.PackagePath = Site.PackagePath;
        // A dead report endpoint would only slow the client down; none is posted.
        Engine.Diagnostics.EngineConsole.Echo = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Site.Dispose();
    }

    [IterationSetup(Target = nameof(Curl))]
    public void FreshCurlFolder() => _curlConfig = CurlFetch.WriteConfig(Site.Fresh("curl"), CurlUrls());

    [Benchmark(Baseline = true)]
    public int Curl() => CurlFetch.Run(_curlConfig);

    /// <summary>A new world with an empty data folder and a new device.</summary>
    protected void FreshWorld()
    {
        World.Reset();
        AppInfo.DataFolder = Site.Fresh("data");
        AppInfo.ForgetDeviceId();
        Driver = new FrameDriver(new HeadlessBackend());
    }
}
