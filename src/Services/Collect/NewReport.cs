namespace Services.Collect;

/// <summary>A report accepted from a post, waiting to be written: the endpoint's application id, its fields, when it arrived (Unix milliseconds).</summary>
public sealed record NewReport(string AppId, ReportFields Fields, long ReceivedAt);
