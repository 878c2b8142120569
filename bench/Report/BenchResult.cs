/// <summary>One benchmark's figures from a BenchmarkDotNet run: mean time (ns), bytes per operation, and its class's baseline.</summary>
internal sealed record BenchResult(string Type, string Method, string Parameters, double? MeanNs, long? BytesPerOperation,
    string? BaselineMethod, double? BaselineMeanNs)
{
    public string Metric => Parameters.Length == 0 ? $"{Type}.{Method}" : $"{Type}.{Method}({Parameters})";

    public double? Ratio => MeanNs is { } m && BaselineMeanNs is { } b && b > 0 ? m / b : null;
}
