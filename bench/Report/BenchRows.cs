/// <summary>A benchmark result as a report row, with its throughput and verdict when a goal names them.</summary>
internal static class BenchRows
{
    public static ReportRow From(BenchResult r)
    {
        var goal = Goals.For(r);
        var ours = Figures.Time(r.MeanNs);
        if (goal?.GigabytesPerSecond(r) is { } gbs) ours += $" ({gbs:0.0} GB/s)";
        var baseline = r.BaselineMethod == null ? "" : $"{Figures.Time(r.BaselineMeanNs)} {r.BaselineMethod}";
        return new ReportRow(r.Metric, ours, baseline, Figures.Ratio(r.Ratio), Figures.Bytes(r.BytesPerOperation),
            goal == null ? "" : Figures.Verdict(goal.Text, goal.IsMet(r)));
    }
}
