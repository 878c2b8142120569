/// <summary>
/// One line of the report: a measured thing, our figure, the baseline's beside it (empty when
/// there is none), their ratio, the bytes ours allocates per operation, and the goal it is held to.
/// </summary>
internal sealed record ReportRow(string Metric, string Ours, string Baseline, string Ratio, string Allocation, string Goal = "");
