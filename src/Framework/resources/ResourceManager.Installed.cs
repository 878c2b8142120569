using Engine.Bundles;
using Framework.Diag;
using UpdateWork;

namespace Framework.Resources;

public sealed partial class ResourceManager
{
    /// <summary>
    /// Opens a bundle the data directory lists, checking on the worker that opens it that the file
    /// is whole, from the very bytes it is opened from (they are hashed only when no verdict is kept
    /// for the file as it is). Null when the bundle is not listed.
    /// </summary>
    private static (BundleOpening Opening, InstalledJudgement Judgement)? OpenInstalled(LoadResourceInfo record)
    {
        if (!sdFileDic.TryGetValue(record.bundleName, out var crc)) return null;
        var judgement = InstalledFiles.Prepare(PlatformFolder + "/" + record.bundleName, crc);
        return (Bundle.OpenFileAsync(record.loadPath, judgement, AssetTakenAhead(record)), judgement);
    }

    /// <summary>False when the installed file the opening read is not whole (or not there); it is then refused.</summary>
    private static bool IsInstalledWhole(LoadResourceInfo record, BundleOpening opening, InstalledJudgement judgement)
    {
        var refusal = judgement.Verdict ?? (File.Exists(judgement.File) ? judgement.Unreadable(opening.Error) : judgement.Missing);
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
