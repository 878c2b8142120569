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
public class HotUpdateBenchmark : SiteBenchmark
{
    private const int Workers = 5;

    protected override IEnumerable<string> CurlUrls() => Site.ServerOnlyUrls();

    /// <summary>A booted game with an empty data folder that knows the version's server-only files and has its signed manifest.</summary>
    [IterationSetup(Target = nameof(HotUpdate))]
    public void BootedGame()
    {
        FreshWorld();
        var version = Path.Combine(Site.ServerRoot, UpdateSite.Version);
        if (UpdateVerifier.AcceptManifest(File.ReadAllBytes(Path.Combine(version, UpdateManifest.FileName)),
                File.ReadAllBytes(Path.Combine(version, ManifestSignature.FileName)), UpdateSite.Version) == null)
            throw new InvalidOperationException("the version's manifest was refused");
        GameDefine.LoadRootPath = Site.Server.UrlTemplate + UpdateSite.Version + "/";
        FirstUtil.newVersion = UpdateSite.Version;
        var booted = false;
        ResourceManager.Instance!.InitFileDic(Site.PackageList(), new(), Site.ServerOnly(), () => booted = true);
        while (!booted) Driver.Step();
    }

    [Benchmark]
    public int HotUpdate()
    {
        var manager = ResourceManager.Instance!;
        manager.StartHotUpdate(Workers);
        var frames = 0;
        while (manager.isStartHotUpdate)
        {
            Driver.Step();
            frames++;
        }
        var counters = ResourceManager.updateInfo;
        if (counters.CurrCount != counters.AllCount || counters.AllCount == 0 || ResourceManager.serverFileDic.Count != 0)
            throw new InvalidOperationException("the update did not install");
        return frames;
    }
}
