using Engine.Diagnostics;
using Framework.Diag;
using Framework.Resources;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    /// <summary>
    /// Checks the installed script archives before anything reads them. A damaged or missing one
    /// leaves the data list (logged and reported), so the update that follows fetches it again
    /// with the usual progress, and until then the package's copy is read. True when one was dropped.
    /// </summary>
    private static bool DropDamagedScriptArchives()
    {
        var data = FirstResource.SdFileDic;
        if (data == null) return false;
        var prefix = FirstUtil.platform + "/lua/";
        var damaged = data
            .Where(e => e.Key.StartsWith(prefix, StringComparison.Ordinal) && e.Key.EndsWith(".ab", StringComparison.Ordinal))
            .Select(e => (e.Key, Refusal: InstalledFiles.Check(e.Key, e.Value)))
            .Where(c => c.Refusal.Length > 0)
            .ToList();
        foreach (var (key, refusal) in damaged)
        {
            var text = "installed file refused: " + refusal + "; it is fetched again";
            EngineConsole.Error("LAUNCH: " + text);
            FirstRecordMsg.Error(text, MsgType.CrcError);
            data.Remove(key);
        }
        if (damaged.Count == 0) return false;
        WriteDataList();
        return true;
    }
}
