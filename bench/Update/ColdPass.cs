using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The update of 500 files as a player meets it (<c>--cold-pass PROGRAM [RUNS]</c>): each run starts
/// the desktop program as a new process on an empty data folder, pointed at the site, headless but with
/// its frames paced as a window's (they do not wait for the downloads), and times it from
/// the start to the launcher's hand-over; beside it, each curl run is a new process too.
/// Prints one line: <c>cold pass: launcher N ms, curl M ms (medians of R runs)</c>.
/// </summary>
internal static class ColdPass
{
    private const string HandOverLine = "Desktop: launcher handed over ";

    public static int Run(string program, int runs)
    {
        using var site = new UpdateSite();
        var launcher = new List<double>();
        var curl = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            launcher.Add(LauncherPass(program, site));
            var config = CurlFetch.WriteConfig(site.Fresh("cold-curl"), site.Urls());
            var watch = Stopwatch.StartNew();
            CurlFetch.Run(config);
            curl.Add(watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cold pass: launcher {Median(launcher):0} ms, curl {Median(curl):0} ms (medians of {runs} runs)"));
        return 0;
    }

    private static double LauncherPass(string program, UpdateSite site)
    {
        var data = site.Fresh("cold-data");
        var arguments = new List<string>
        {
            "--headless", "--free-run", "--no-services", "--report-start", "--frames", "1000000",
            "--package", site.PackagePath, "--update-url", site.Server.UrlTemplate, "--data-dir", data,
        };
        var start = program.EndsWith(".dll", StringComparison.Ordinal)
            ? new ProcessStartInfo("dotnet", [program, .. arguments])
            : new ProcessStartInfo(program, arguments);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith(HandOverLine, StringComparison.Ordinal)) return watch.Elapsed.TotalMilliseconds;
            throw new InvalidOperationException($"the program ended (exit {process.ExitCodeOrNone()}) without handing over");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static string ExitCodeOrNone(this Process process) => process.HasExited ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none";

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
