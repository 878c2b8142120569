using System.Diagnostics;

// One report of every side-by-side comparison in bench/: each BenchmarkDotNet project run as its own
// program, the published desktop program's start, and the launcher's cold pass, printed as one table.
//   dotnet run -c Release --project bench/Report [-- --quick] [--only NAME,NAME]
var quick = false;
string[]? only = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--quick") quick = true;
    else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i].Split(',');
    else
    {
        Console.Error.WriteLine("usage: Report [--quick] [--only NAME,NAME]   (names: bench projects, Startup, ColdPass)");
        return 2;
    }
}
bool Wanted(string name) => only == null || only.Contains(name, StringComparer.OrdinalIgnoreCase);

var repository = Repository.Root();
var work = Directory.CreateTempSubdirectory("bench-report").FullName;
// Quick: fewer and shorter iterations, one launch; the default is BenchmarkDotNet's own job.
string[] jobArguments = quick ? ["--launchCount", "1", "--warmupCount", "2", "--iterationCount", "5", "--iterationTime", "100"] : [];
var runs = quick ? 3 : 10;
var rows = new List<ReportRow>();
var clock = Stopwatch.StartNew();
try
{
    if (Wanted("Startup") || Wanted("ColdPass"))
    {
        Console.Error.WriteLine("report: publishing the desktop program");
        var program = Desktop.Publish(repository, Path.Combine(work, "desktop"));
        if (Wanted("Startup"))
        {
            Console.Error.WriteLine("report: start-up runs");
            rows.AddRange(StartupRuns.Measure(program, runs));
        }
        if (Wanted("ColdPass"))
        {
            Console.Error.WriteLine("report: launcher cold pass");
            if (ColdPassRun.Measure(repository, program, runs, Console.Error) is { } cold) rows.Add(cold);
        }
    }
    foreach (var suite in BenchSuite.Find(Path.Combine(repository, "bench")).Where(s => Wanted(s.Name)))
    {
        Console.Error.WriteLine($"report: {suite.Name} ({clock.Elapsed:mm\\:ss} so far)");
        try
        {
            var results = suite.Run(jobArguments, Path.Combine(work, suite.Name), Console.Error);
            if (results != null) rows.AddRange(results.Select(BenchRows.From));
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // One suite's unreadable results must not cost the others.
            Console.Error.WriteLine($"report: the results of {suite.Name} could not be read: {e.Message}");
        }
    }
}
finally
{
    Directory.Delete(work, recursive: true);
}
Console.WriteLine($"bench report ({(quick ? "quick" : "full")}, {clock.Elapsed:mm\\:ss})");
ReportTable.Print(rows, Console.Out);
return 0;
