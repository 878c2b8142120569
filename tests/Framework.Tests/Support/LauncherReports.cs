using Framework.Diag;

namespace Framework.Tests.Support;

/// <summary>Reads the launcher's report queue (emptied at creation) without posting anything.</summary>
public sealed class LauncherReports
{
    private readonly List<(int Type, string Text)> _seen = new();

    public LauncherReports() => FirstRecordMsg.Reset();

    /// <summary>Every launcher report queued so far, in order.</summary>
    public List<(int Type, string Text)> All
    {
        get
        {
            while (FirstRecordMsg.msgCacheList.Count > 0) FirstRecordMsg.msgCacheList.Update(e => _seen.Add((e.msgType, e.msg)));
            return _seen;
        }
    }

    public List<string> Of(int type) => All.Where(r => r.Type == type).Select(r => r.Text).ToList();
}
