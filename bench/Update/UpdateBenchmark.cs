using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Diag;
using Framework.Host;
using Work = UpdateWork.UpdateWork;

/// <summary>
/// An update of 500 files (50 MiB) from the local update server: the launcher from its
/// start to the hand-over (an empty data folder each time, the headless frame driver
/// stepping as fast as it can), beside curl fetching the same URLs with five transfers
/// at a time into a folder.
/// </summary>
public class UpdateBenchmark : SiteBenchmark
{
    public override void Setup()
    {
        base.Setup();
        Work.UpdateUrlOverride = Site.Server.UrlTemplate;
    }

    protected override IEnumerable<string> CurlUrls() => Site.Urls();

    [IterationSetup(Target = nameof(Launcher))]
    public void FreshDataFolder() => FreshWorld();

    [Benchmark]
    public int Launcher()
    {
        new SceneObject("Main Camera").AddComponent<Camera>();
        new SceneObject("LoadingPart") { Layer = Layers.UI };
        var controller = new SceneObject(Work.MainControllerName);
        var launcher = new SceneObject("UpdateWork") { Layer = Layers.UI }.AddComponent<Work>();
        FirstRecordMsg.Record_Url = "";
        var frames = 0;
        while (controller.GetComponent<MainControl>() == null)
        {
            if (launcher.IsStopped) throw new InvalidOperationException("the launcher stopped: " + launcher.InfoTip);
            Driver.Step();
            frames++;
        }
        if (launcher.DownList.Count != 0 || frames == 0) throw new InvalidOperationException("the update did not install");
        return frames;
    }

    /// <summary>One pass of each outside BenchmarkDotNet, for the peak memory of this process.</summary>
    public static void Peak(string which)
    {
        var bench = new UpdateBenchmark();
        bench.Setup();
        GC.Collect();
        var before = Process.GetCurrentProcess().PeakWorkingSet64;
        var watch = Stopwatch.StartNew();
        if (which == "curl")
        {
            bench.FreshCurlFolder();
            bench.Curl();
        }
        else
        {
            bench.FreshDataFolder();
            bench.Launcher();
        }
        watch.Stop();
        var process = Process.GetCurrentProcess();
        Console.WriteLine($"{which}: {watch.Elapsed.TotalMilliseconds:F0} ms; peak working set of this process {process.PeakWorkingSet64 / 1048576.0:F1} MiB " +
                          $"(before the pass {before / 1048576.0:F1} MiB; the update is {UpdateSite.FileCount * UpdateSite.FileBytes / 1048576.0:F0} MiB)");
        bench.Cleanup();
    }
}
