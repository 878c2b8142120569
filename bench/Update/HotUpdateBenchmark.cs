using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Platform;
using Engine.Runtime;
using Engine.Updates;
using Framework.Resources;
using UpdateWork;

/// <summary>
/// The in-game update of the sample content's server-only bundles (the terrain regions and the
/// notice panel of its update, about 4 MiB) from the local update server: from the start of the
/// update to its completion, with five downloads at a time and an empty data folder each time
/// (the headless frame driver stepping as fast as it can), beside curl fetching the same URLs with
/// five transfers at a time into a folder.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class HotUpdateBenchmark
{
    private const int Workers = 5;
    private UpdateSite _site = null!;
    private string _curlConfig = "";
    private FrameDriver _driver = null!;

    [GlobalSetup]
    public void Setup()
    {
        _site = new UpdateSite();
        AppInfo.PackagePath = _site.PackagePath;
        Engine.Diagnostics.EngineConsole.Echo = false;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        _site.Dispose();
    }

    [IterationSetup(Target = nameof(Curl))]
    public void FreshCurlFolder()
    {
        var folder = _site.Fresh("curl");
        _curlConfig = Path.Combine(folder, "urls.cfg");
        File.WriteAllLines(_curlConfig, _site.ServerOnlyUrls().Select((u, i) => $"url = \"{u}\"\noutput = \"{Path.Combine(folder, i + ".ab")}\""));
    }

    /// <summary>A booted game with an empty data folder that knows the version's server-only files and has its signed manifest.</summary>
    [IterationSetup(Target = nameof(HotUpdate))]
    public void BootedGame()
    {
        World.Reset();
        AppInfo.DataFolder = _site.Fresh("data");
        AppInfo.ForgetDeviceId();
        _driver = new FrameDriver(new HeadlessBackend());
        var version = Path.Combine(_site.ServerRoot, UpdateSite.Version);
        if (UpdateVerifier.AcceptManifest(File.ReadAllBytes(Path.Combine(version, UpdateManifest.FileName)),
                File.ReadAllBytes(Path.Combine(version, ManifestSignature.FileName)), UpdateSite.Version) == null)
            throw new InvalidOperationException("the version's manifest was refused");
        GameDefine.LoadRootPath = _site.Server.UrlTemplate + UpdateSite.Version + "/";
        FirstUtil.newVersion = UpdateSite.Version;
        var booted = false;
        ResourceManager.Instance!.InitFileDic(_site.PackageList(), new(), _site.ServerOnly(), () => booted = true);
        while (!booted) _driver.Step();
    }

    [Benchmark(Baseline = true)]
    public int Curl()
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["--parallel", "--parallel-max", "5", "-s", "--no-progress-meter", "-f", "-K", _curlConfig])
        {
            UseShellExecute = false,
        })!;
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with " + curl.ExitCode);
        return curl.ExitCode;
    }

    [Benchmark]
    public int HotUpdate()
    {
        var manager = ResourceManager.Instance!;
        manager.StartHotUpdate(Workers);
        var frames = 0;
        while (manager.isStartHotUpdate)
        {
            _driver.Step();
            frames++;
        }
        var counters = ResourceManager.updateInfo;
        if (counters.CurrCount != counters.AllCount || counters.AllCount == 0 || ResourceManager.serverFileDic.Count != 0)
            throw new InvalidOperationException("the update did not install");
        return frames;
    }
}
