/// <summary>Prints the rows as one aligned text table.</summary>
internal static class ReportTable
{
    private static readonly string[] Headers = ["metric", "ours", "baseline", "ratio", "allocation", "goal"];

    public static void Print(IReadOnlyList<ReportRow> rows, TextWriter output)
    {
        var cells = rows.Select(r => new[] { r.Metric, r.Ours, r.Baseline, r.Ratio, r.Allocation, r.Goal }).ToList();
        // The count check keeps Max from throwing when there are no rows; the table is then just
        // headers and dashes.
        var widths = Headers.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        // Metrics align left and the other columns right; the final trim drops the padding an
        // empty goal leaves at the end.
        void Line(IReadOnlyList<string> values) =>
            output.WriteLine(string.Join("  ", values.Select((v, i) => i == 0 ? v.PadRight(widths[i]) : v.PadLeft(widths[i]))).TrimEnd());
        Line(Headers);
        Line(widths.Select(w => new string('-', w)).ToArray());
        foreach (var c in cells) Line(c);
    }
}
