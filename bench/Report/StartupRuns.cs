/*
 * Launches the desktop program over and over and reduces the figures it prints about itself to
 * four rows of medians. Measure is an iterator, so no process starts until its caller enumerates
 * the rows. It finishes the runs with services before it begins those without, one process at a
 * time, and RunOnce gives each a data folder of its own that is deleted afterwards.
 */
using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The published desktop program started headless as new processes (<c>--report-start</c>):
/// the first frame after the process start, and the peak memory with and without the local services.
/// </summary>
internal static class StartupRuns
{
    private const string FirstFrame = "Desktop: first frame ";
    private const string PeakMemory = "Desktop: peak memory ";

    public static IEnumerable<ReportRow> Measure(string program, int runs)
    {
        // ToList runs the processes once, here; both medians below read the stored results, where
        // a lazy sequence would launch the program again for each.
        var withServices = Enumerable.Range(0, runs).Select(_ => RunOnce(program, services: true)).ToList();
        var withoutServices = Enumerable.Range(0, runs).Select(_ => RunOnce(program, services: false)).ToList();
        var firstFrame = Median(withServices.Select(r => r.FirstFrameMs));
        yield return new ReportRow("first frame after process start (headless, local services)", Figures.Milliseconds(firstFrame), "", "", "",
            Figures.Verdict("<= 250 ms", firstFrame <= 250));
        yield return new ReportRow("first frame after process start (headless, no services)", Figures.Milliseconds(Median(withoutServices.Select(r => r.FirstFrameMs))), "", "", "");
        yield return new ReportRow("peak memory (headless, local services)", Median(withServices.Select(r => r.PeakMb)).ToString("0", CultureInfo.InvariantCulture) + " MB", "", "", "");
        yield return new ReportRow("peak memory (headless, no services)", Median(withoutServices.Select(r => r.PeakMb)).ToString("0", CultureInfo.InvariantCulture) + " MB", "", "", "");
    }

    private static (double FirstFrameMs, double PeakMb) RunOnce(string program, bool services)
    {
        var data = Directory.CreateTempSubdirectory("report-start").FullName;
        try
        {
            List<string> arguments = ["--headless", "--frames", "60", "--report-start", "--data-dir", data];
            if (!services) arguments.Add("--no-services");
            var start = program.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet", [program, .. arguments]) : new ProcessStartInfo(program, arguments);
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            start.UseShellExecute = false;
            using var process = Process.Start(start)!;
            // The error stream is redirected, so something has to drain it: a full pipe would
            // block the program, and the read loop below with it.
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            double? firstFrame = null, peak = null;
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith(FirstFrame, StringComparison.Ordinal)) firstFrame = Number(line, FirstFrame);
                else if (line.StartsWith(PeakMemory, StringComparison.Ordinal)) peak = Number(line, PeakMemory);
            }
            // The end of the output can come before the end of the process, and ExitCode may only
            // be read after the exit.
            process.WaitForExit();
            if (firstFrame == null || peak == null) throw new InvalidOperationException($"{program} printed no start figures (exit {process.ExitCode})");
            return (firstFrame.Value, peak.Value);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // "Desktop: first frame 143 ms after ..." -> 143
    private static double Number(string line, string prefix) =>
        double.Parse(line[prefix.Length..].Split(' ')[0], CultureInfo.InvariantCulture);

    /// <summary>
    /// An odd count takes the middle value, so 3 runs give the second smallest; an even count
    /// averages the middle two, so 10 runs give the mean of the fifth and sixth. An empty sequence
    /// throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
