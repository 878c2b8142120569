/*
 * Holds the table of goals and finds the first whose type and method names equal a result's. The
 * names are plain strings, so a renamed benchmark loses its verdict without an error. A result
 * without figures does not meet its goal: comparing a null ratio or byte count gives false, and a
 * missing mean gives a throughput of 0.
 */
using System.Globalization;

/// <summary>The goals the report checks, by benchmark; a benchmark without one is shown without a verdict.</summary>
internal static class Goals
{
    /// <summary>
    /// This is 1,048,576 bytes per operation, so 8 GB/s needs a mean of at most 131,072 ns.
    /// </summary>
    private const long Crc32Bytes = 1 << 20;

    public static readonly IReadOnlyList<Goal> All =
    [
        new("FrameStepBenchmark", "ScriptHostOnly", "0 B", r => r.BytesPerOperation == 0),
        new("FrameStepBenchmark", "Gallery", "0 B", r => r.BytesPerOperation == 0),
        new("FrameStepBenchmark", "SampleGame", "0 B", r => r.BytesPerOperation == 0),
        new("CodecBenchmark", "BytesToProtoToScripts", "<= 4x copy", r => r.Ratio <= 4),
        new("InboundUnmaskBenchmark", "Dec", ">= 10 GB/s", r => Throughput(r, SizeParameter) >= 10, SizeParameter),
        new("InboundUnmaskBenchmark", "OpenInbound", ">= 10 GB/s", r => Throughput(r, SizeParameter) >= 10, SizeParameter),
        new("LoaderBenchmark", "LoadAsset", "<= 1.25x", r => r.Ratio <= 1.25),
        new("UpdateBenchmark", "Launcher", "<= 1.0x (warm)", r => r.Ratio <= 1.0),
        new("Crc32Benchmarks", "Ours", ">= 8 GB/s", r => Throughput(r, _ => Crc32Bytes) >= 8, _ => Crc32Bytes),
    ];

    public static Goal? For(BenchResult r) => All.FirstOrDefault(g => g.Matches(r));

    /// <summary>
    /// Bytes per nanosecond equal 10^9 bytes per second: 16384 bytes in 1000 ns are about 16.4
    /// GB/s.
    /// </summary>
    private static double Throughput(BenchResult r, Func<BenchResult, long> bytes) => r.MeanNs is > 0 ? bytes(r) / r.MeanNs.Value : 0;

    // "Size=16384" among the benchmark's parameters.
    private static long SizeParameter(BenchResult r)
    {
        foreach (var part in r.Parameters.Split(',', StringSplitOptions.TrimEntries))
            if (part.StartsWith("Size=", StringComparison.Ordinal)) return long.Parse(part[5..], CultureInfo.InvariantCulture);
        // Without a Size the throughput comes out as 0, so the goal is not met.
        return 0;
    }
}
