namespace Framework.Diag;

/// <summary>A queued game report: its text, its code and when it was queued (Unix seconds).</summary>
public sealed record RecordMsgVo(string msg, int msgType, long logTime);
