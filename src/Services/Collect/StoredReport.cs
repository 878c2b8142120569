namespace Services.Collect;

/// <summary>A report as the store holds it: its row id, when it arrived (Unix milliseconds), the endpoint's application id and the posted fields.</summary>
public sealed record StoredReport(long Id, long ReceivedAt, string AppId, ReportFields Fields);
