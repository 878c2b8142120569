using Framework.Diag;
using UpdateWork;

namespace Framework.Resources;

public sealed partial class ResourceManager
{
    /// <summary>
    /// True when the data directory lists the bundle and its file is whole. A damaged or missing
    /// file is taken off the data list (in memory and on disk), logged and reported, and the
    /// bundle is then read from the package, or fetched again by the next launch's update.
    /// </summary>
    private static bool IsInstalledWhole(string bundleName)
    {
        if (!sdFileDic.TryGetValue(bundleName, out var crc)) return false;
        var key = PlatformFolder + "/" + bundleName;
        var refusal = InstalledFiles.Check(key, crc);
        if (refusal.Length == 0) return true;
        sdFileDic.Remove(bundleName);
        InstalledFiles.Unlist(key);
        // A file that is gone fails like any unreadable local file; one that is there but not whole, like a CRC mismatch.
        var type = File.Exists(Util.OutDir + key) ? RecordType.CrcError : RecordType.LoadLocalFileFail;
        ResourceReport.LogAndSend(type, "installed file refused: " + refusal + "; it is read from the package instead");
        return false;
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
