/// <summary>
/// What a benchmark is held to: a text for the table and the test of a result. Throughput goals
/// name the bytes one operation handles (from the benchmark's parameters when they vary).
/// </summary>
internal sealed record Goal(string Type, string Method, string Text, Func<BenchResult, bool> IsMet, Func<BenchResult, long>? BytesPerOperation = null)
{
    public bool Matches(BenchResult r) => r.Type == Type && r.Method == Method;

    /// <summary>Gigabytes (10^9 bytes) per second of a result, when the goal knows its bytes.</summary>
    public double? GigabytesPerSecond(BenchResult r) =>
        BytesPerOperation != null && r.MeanNs is > 0 ? BytesPerOperation(r) / r.MeanNs.Value : null;
}
