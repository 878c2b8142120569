using System.Diagnostics;

/// <summary>The baseline of the update benchmarks: curl fetching a list of URLs into a folder, five transfers at a time.</summary>
public static class CurlFetch
{
    /// <summary>Writes curl's config for <paramref name="urls"/> (each to its own file in <paramref name="folder"/>) and returns its path.</summary>
    public static string WriteConfig(string folder, IEnumerable<string> urls)
    {
        var config = Path.Combine(folder, "urls.cfg");
        File.WriteAllLines(config, urls.Select((u, i) => $"url = \"{u}\"\noutput = \"{Path.Combine(folder, i + ".ab")}\""));
        return config;
    }

    /// <summary>Runs curl over the config; a failed transfer fails the benchmark.</summary>
    public static int Run(string config)
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["--parallel", "--parallel-max", "5", "-s", "--no-progress-meter", "-f", "-K", config])
        {
            UseShellExecute = false,
        })!;
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with " + curl.ExitCode);
        return curl.ExitCode;
    }
}
