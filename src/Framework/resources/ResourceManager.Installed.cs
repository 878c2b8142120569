using Engine.Bundles;
using Framework.Diag;
using UpdateWork;

namespace Framework.Resources;

public sealed partial class ResourceManager
{
    /// <summary>
    /// Opens a bundle the data directory lists, checking on the bytes it is opened from that
    /// the file is whole (they are hashed only when no verdict is kept for the file as it is).
    /// Null when the bundle is not listed or its file is refused.
    /// </summary>
    private static BundleOpening? OpenInstalled(LoadResourceInfo record, out InstalledJudgement? judgement)
    {
        judgement = null;
        if (!sdFileDic.TryGetValue(record.bundleName, out var crc)) return null;
        var key = PlatformFolder + "/" + record.bundleName;
        var known = InstalledFiles.Begin(key, crc, out judgement);
        if (known is { Length: > 0 })
        {
            Refuse(record.bundleName, key, known);
            return null;
        }
        return Bundle.OpenFileAsync(record.loadPath, judgement == null ? null : judgement.Judge, AssetTakenAhead(record));
    }

    /// <summary>False when the installed file the opening read is not whole; it is then refused.</summary>
    private static bool IsInstalledWhole(LoadResourceInfo record, BundleOpening opening, InstalledJudgement? judgement)
    {
        if (judgement == null) return true;
        var refusal = judgement.Verdict ?? judgement.Unreadable(opening.Error);
        InstalledFiles.Keep(judgement, refusal);
        if (refusal.Length == 0) return true;
        Refuse(record.bundleName, judgement.Key, refusal);
        return false;
    }

    /// <summary>
    /// Takes a damaged or missing file off the data list (in memory and on disk), logs and
    /// reports it; the bundle is then read from the package, or fetched again by the next launch's update.
    /// </summary>
    private static void Refuse(string bundleName, string key, string refusal)
    {
        sdFileDic.Remove(bundleName);
        InstalledFiles.Unlist(key);
        // A file that is gone fails like any unreadable local file; one that is there but not whole, like a CRC mismatch.
        var type = File.Exists(Util.OutDir + key) ? RecordType.CrcError : RecordType.LoadLocalFileFail;
        ResourceReport.LogAndSend(type, "installed file refused: " + refusal + "; it is read from the package instead");
    }

    // A refused installed copy gives way to the package's, when the package has the bundle.
    private static bool UsePackageCopy(LoadResourceInfo record)
    {
        if (!appFileDic.ContainsKey(record.bundleName)) return false;
        record.isLocal = true;
        record.loadPath = Util.GetPackagePathForBundles() + ResReplaceDic.GetValueOrDefault(record.bundleName, record.bundleName);
        return true;
    }
}
