using BenchmarkDotNet.Attributes;
using Engine.Bundles;
using Engine.Core;
using Engine.Runtime;
using Framework.Resources;

/// <summary>
/// 1,000 bundles of 16 KiB with three shared dependencies each, loaded from the
/// data directory through the resource manager's LoadAsset under the headless
/// frame driver, beside reading the same files with File.ReadAllBytes and opening
/// them with the bundle reader directly (one at a time, taking the named asset out).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class LoaderBenchmark
{
    private BundleSet _set = null!;
    private FrameDriver _driver = null!;
    private int _answered;
    private int _failed;
    private LoadAssetFinish _onLoaded = null!;

    /// <summary>The most loads in flight seen in the last run of the loader; must stay at most 5.</summary>
    public static int PeakInFlight { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _set = new BundleSet();
        // A failure is counted, not thrown: the loader keeps a callback's exception to itself.
        _onLoaded = (o, _) =>
        {
            if (o == null) _failed++;
            else _answered++;
        };
    }

    [GlobalCleanup]
    public void Cleanup() => _set.Dispose();

    [IterationSetup]
    public void FreshWorld()
    {
        World.Reset();
        _driver = new FrameDriver(new HeadlessBackend());
        _set.List();
        ResourceManager.Instance!.abDepenceInfos = _set.Manifest;
    }

    [Benchmark(Baseline = true)]
    public int DirectReadAndOpen()
    {
        var taken = 0;
        foreach (var file in _set.Files)
        {
            var bundle = Bundle.FromBytes(File.ReadAllBytes(file), file);
            if (bundle.LoadAsset(bundle.AssetNames[0]) != null) taken++;
            bundle.Close(false);
        }
        return taken;
    }

    [Benchmark]
    public int LoadAsset()
    {
        var manager = ResourceManager.Instance!;
        _answered = 0;
        _failed = 0;
        var peak = 0;
        for (var i = 0; i < BundleSet.Count; i++)
        {
            manager.LoadAsset(BundleSet.Path(i), _onLoaded);
            peak = Math.Max(peak, ResourceManager.currentLoadNum);
        }
        while (_answered + _failed < BundleSet.Count)
        {
            _driver.Step();
            peak = Math.Max(peak, ResourceManager.currentLoadNum);
        }
        if (_failed > 0) throw new InvalidOperationException($"{_failed} bundles failed to load");
        PeakInFlight = peak;
        if (peak > ResourceManager.MaxLoadWwwNum) throw new InvalidOperationException($"{peak} loads were in flight");
        return _answered;
    }
}
