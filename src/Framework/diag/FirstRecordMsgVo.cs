namespace Framework.Diag;

/// <summary>A queued launcher report: its text, its code and when it was queued (Unix seconds).</summary>
public sealed record FirstRecordMsgVo(string msg, int msgType, long logTime);
