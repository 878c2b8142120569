using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

/// <summary>
/// One BenchmarkDotNet project of bench/: run as its own program with a JSON export,
/// then read back as one row per benchmark, beside the baseline of its class (and parameters).
/// </summary>
internal sealed partial class BenchSuite
{
    private readonly string _project;

    public BenchSuite(string project) => _project = project;

    public string Name => Path.GetFileNameWithoutExtension(_project);

    /// <summary>The bench/ projects that use BenchmarkDotNet, by name (this report excluded).</summary>
    public static IReadOnlyList<BenchSuite> Find(string benchFolder) =>
        Directory.EnumerateFiles(benchFolder, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Where(p => Path.GetFileNameWithoutExtension(p) != "Report")
            .Where(p => File.ReadAllText(p).Contains("BenchmarkDotNet", StringComparison.Ordinal))
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(p => new BenchSuite(p))
            .ToList();

    /// <summary>Runs every benchmark of the project; null and a message on standard error when the run fails.</summary>
    public IReadOnlyList<BenchResult>? Run(IReadOnlyList<string> jobArguments, string artifacts, TextWriter log)
    {
        if (Directory.Exists(artifacts)) Directory.Delete(artifacts, recursive: true);
        var arguments = new List<string> { "run", "-c", "Release", "--project", _project, "--", "--filter", "*", "--exporters", "json", "--artifacts", artifacts };
        arguments.AddRange(jobArguments);
        var start = new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        var logFile = Path.Combine(Path.GetTempPath(), $"bench-report-{Name}.log");
        using (var file = new StreamWriter(logFile))
        {
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (file) file.WriteLine(e.Data); };
            process.BeginErrorReadLine();
            while (process.StandardOutput.ReadLine() is { } line)
                lock (file) file.WriteLine(line);
            process.WaitForExit();
        }
        var results = Path.Combine(artifacts, "results");
        if (process.ExitCode != 0 || !Directory.Exists(results))
        {
            log.WriteLine($"report: {Name} failed (exit {process.ExitCode}); its output is in {logFile}");
            return null;
        }
        return Directory.EnumerateFiles(results, "*-report-full-compressed.json").OrderBy(f => f, StringComparer.Ordinal)
            .SelectMany(json => Read(json, BaselineMethods(Path.GetDirectoryName(_project)!)))
            .ToList();
    }

    private static IEnumerable<BenchResult> Read(string jsonFile, HashSet<string> baselines)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(jsonFile));
        var rows = new List<(string Type, string Method, string Parameters, double? Mean, long? Bytes)>();
        foreach (var b in document.RootElement.GetProperty("Benchmarks").EnumerateArray())
        {
            // A benchmark that failed has no statistics; one of a class without the memory diagnoser no memory figures.
            double? mean = b.TryGetProperty("Statistics", out var statistics) && statistics.ValueKind == JsonValueKind.Object
                && statistics.TryGetProperty("Mean", out var m) ? m.GetDouble() : null;
            long? bytes = b.TryGetProperty("Memory", out var memory) && memory.ValueKind == JsonValueKind.Object
                && memory.TryGetProperty("BytesAllocatedPerOperation", out var a) && a.ValueKind == JsonValueKind.Number ? a.GetInt64() : null;
            rows.Add((b.GetProperty("Type").GetString()!, b.GetProperty("Method").GetString()!, b.GetProperty("Parameters").GetString() ?? "", mean, bytes));
        }
        foreach (var r in rows)
        {
            var baseline = rows.FirstOrDefault(o => o.Type == r.Type && o.Parameters == r.Parameters && baselines.Contains(o.Method) && o.Method != r.Method);
            yield return new BenchResult(r.Type, r.Method, r.Parameters, r.Mean, r.Bytes,
                baseline.Method, baseline.Mean);
        }
    }

    // The exports do not mark the baseline (the CSV's ratio of the baseline to itself is a mean of ratios,
    // not always 1.00), so the project's sources tell which methods are declared as baselines.
    private static HashSet<string> BaselineMethods(string projectFolder) =>
        Directory.EnumerateFiles(projectFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => BaselineDeclaration().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .ToHashSet(StringComparer.Ordinal);

    [GeneratedRegex(@"\[Benchmark\([^\]]*Baseline\s*=\s*true[^\]]*\)\]\s*public\s+[\w<>\[\],? ]+?\s+(\w+)\s*\(")]
    private static partial Regex BaselineDeclaration();
}
