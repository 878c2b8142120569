using Framework.Diag;

namespace Framework.Tests.Net;

/// <summary>A fresh game report queue whose entries a test takes out itself, and the crash-report agent's seam caught.</summary>
internal sealed class ReportCapture : IDisposable
{
    private readonly List<(int Type, string Text)> _reports = new();
    private readonly List<string> _crashReports = new();
    private readonly Action<string, string, string>? _agent = ReportSeam.HandledException;

    public ReportCapture()
    {
        RecordMsg.Reset();
        ReportSeam.HandledException = (name, message, _) =>
        {
            lock (_crashReports) _crashReports.Add(name + ": " + message);
        };
    }

    /// <summary>Every report queued so far (from any thread), oldest first.</summary>
    public List<(int Type, string Text)> Reports
    {
        get
        {
            while (RecordMsg.msgCacheList.Count > 0) RecordMsg.msgCacheList.Update(e => _reports.Add((e.msgType, e.msg)));
            return _reports;
        }
    }

    public string[] CrashReports
    {
        get
        {
            lock (_crashReports) return _crashReports.ToArray();
        }
    }

    public int Count(int type, string? fragment = null) =>
        Reports.Count(r => r.Type == type && (fragment == null || r.Text.Contains(fragment, StringComparison.Ordinal)));

    public void Dispose()
    {
        RecordMsg.Reset();
        ReportSeam.HandledException = _agent;
    }
}
