namespace Services.Collect;

/// <summary>The fields of one report post, in the order the client sends them.</summary>
public sealed record ReportFields(
    int ServerId,
    string Uid,
    long LogTime,
    int Code,
    string CodeMsg,
    string Did,
    string Device,
    string DeviceName,
    string GameVersion,
    string Os,
    string OsVersion,
    string Mno,
    string Nm,
    string Channel,
    string Geo);
