using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Framework.Diag;
using UpdateWork;

namespace Diag;

/// <summary>
/// The cost of a debug line: with logging off (the release case, one flag
/// test, no allocation) and on (console listeners plus the daily file,
/// flushed per line). Console printing is off so the file is what is measured.
/// </summary>
[MemoryDiagnoser]
public class LogDebugBenchmarks
{
    private string _folder = "";

    [GlobalSetup(Target = nameof(DebugOff))]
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

    [Benchmark(OperationsPerInvoke = 100)]
    public void DebugOnToDailyFile()
    {
        for (var i = 0; i < 100; i++) Log.Debug("frame step finished");
    }
}
