namespace Services.Collect;

/// <summary>
/// One error on the reports page: every report with the same signature, how
/// many, first and last seen (Unix milliseconds), how many devices, and the
/// newest report's id and message.
/// </summary>
public sealed record ReportGroup(
    string Signature,
    int Code,
    long Count,
    long FirstSeen,
    long LastSeen,
    long Devices,
    long LatestId,
    string LatestMessage);
