using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Framework.Diag;
using UpdateWork;

namespace Diag;

/// <summary>
/// The cost of a debug line: with logging off (the release case, one flag
/// test, no allocation) and on (console listeners plus the daily file,
/// flushed per line), and an interpolated line with logging off. Console printing is off so the file is what is measured.
/// </summary>
[MemoryDiagnoser]
public class LogDebugBenchmarks
{
    private string _folder = "";

    private readonly int _state = 3;
    private readonly string _host = "127.0.0.1";

    [GlobalSetup(Targets = [nameof(DebugOff), nameof(DebugOffInterpolated)])]
    public void SetUpOff()
    {
        GameDefine.isShowLog = false;
        Log.IsGmShowLog = false;
    }

    [GlobalSetup(Target = nameof(DebugOnToDailyFile))]
    public void SetUpOn()
    {
        _folder = Path.Combine(Path.GetTempPath(), "logbench-" + Guid.NewGuid().ToString("N"));
        Log.LOG_DIR = _folder;
        Log.LOG_FILE_MAXSIZE = long.MaxValue;
        EngineConsole.Echo = false;
        GameDefine.isShowLog = true;
    }

    [GlobalCleanup(Target = nameof(DebugOnToDailyFile))]
    public void CleanUp()
    {
        GameDefine.isShowLog = false;
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void DebugOff() => Log.Debug("frame step finished");

    /// <summary>A per-frame style line with values: with logging off nothing is formatted or boxed.</summary>
    [Benchmark]
    public void DebugOffInterpolated() => Log.Debug($"Socket state {_state} to {_host}, type:{_state}");

    [Benchmark(OperationsPerInvoke = 100)]
    public void DebugOnToDailyFile()
    {
        for (var i = 0; i < 100; i++) Log.Debug("frame step finished");
    }
}
