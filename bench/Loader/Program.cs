/*
 * Runs one loader pass by hand, or leaves the choice of benchmarks to BenchmarkDotNet.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;

// "--peak direct|loader" runs one pass in this process and prints its peak memory; anything else goes to BenchmarkDotNet.
if (args is ["--peak", var which])
{
    var bench = new LoaderBenchmark();
    // BenchmarkDotNet is not driving here, so setup, fresh world and cleanup are called in its
    // order.
    bench.Setup();
    GC.Collect();
    // The peak is the process's highest since it started, bundle writing included, so a pass shows
    // only where it goes above this.
    var before = Process.GetCurrentProcess().PeakWorkingSet64;
    var watch = Stopwatch.StartNew();
    if (which == "loader")
    {
        bench.FreshWorld();
        bench.LoadAsset();
    }
    else
    {
        bench.DirectReadAndOpen();
    }
    watch.Stop();
    var process = Process.GetCurrentProcess();
    Console.WriteLine($"{which}: {watch.Elapsed.TotalMilliseconds:F1} ms, peak working set {process.PeakWorkingSet64 / 1048576.0:F1} MiB (before the pass {before / 1048576.0:F1} MiB), managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB"
        + (which == "loader" ? $", at most {LoaderBenchmark.PeakInFlight} loads in flight" : ""));
    bench.Cleanup();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(LoaderBenchmark).Assembly).Run(args);
