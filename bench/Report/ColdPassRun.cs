/*
 * Runs a child dotnet process and turns the timing line it prints into a report row. Measure reads
 * the output to its end, keeps the last line that ResultLine matches, and returns null with a
 * logged message if there was none.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>bench/Update's cold pass (the published program's update as new processes, beside curl), as one row.</summary>
internal static partial class ColdPassRun
{
    public static ReportRow? Measure(string repository, string program, int runs, TextWriter log)
    {
        var start = new ProcessStartInfo("dotnet", ["run", "-c", "Release", "--project", Path.Combine(repository, "bench", "Update"), "--",
            "--cold-pass", program, runs.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        // Standard error is drained and dropped; left unread, a full pipe could block the child.
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        Match? result = null;
        while (process.StandardOutput.ReadLine() is { } line)
            if (ResultLine().Match(line) is { Success: true } m) result = m;
        process.WaitForExit();
        if (result == null)
        {
            log.WriteLine($"report: the cold pass failed (exit {process.ExitCode})");
            return null;
        }
        var launcher = double.Parse(result.Groups[1].Value, CultureInfo.InvariantCulture);
        var curl = double.Parse(result.Groups[2].Value, CultureInfo.InvariantCulture);
        var ratio = launcher / curl;
        // The verdict uses the unrounded ratio: 1504 ms against 1000 ms shows as 1.50x, yet is
        // over 1.5 and not met.
        return new ReportRow("launcher cold pass, 500 files (new process)", Figures.Milliseconds(launcher), Figures.Milliseconds(curl) + " curl",
            Figures.Ratio(ratio), "", Figures.Verdict("<= 1.5x", ratio <= 1.5));
    }

    [GeneratedRegex(@"^cold pass: launcher (\d+) ms, curl (\d+) ms")]
    private static partial Regex ResultLine();
}
