using Framework.Diag;
using UpdateWork;

namespace Framework.Resources;

/// <summary>
/// The catalogue record of one requested path: its bundle name and where the
/// bundle is read from (the update server, the data directory or the package).
/// </summary>
public sealed class LoadResourceInfo
{
    public const string UnknownPathText = "请求错误的路径:";

    /// <summary>The key into the catalogue, the cache and the dependency manifest.</summary>
    public string bundleName;

    /// <summary>Where to read the bundle from; empty when the catalogue does not know it.</summary>
    public string loadPath = "";

    /// <summary>The path as requested.</summary>
    public string orialPath;

    /// <summary>The asset to take out of the bundle (type 0 only): the file name of the path without extension.</summary>
    public string name = "";

    /// <summary>0: keep the asset called <see cref="name"/>; anything else: keep the whole bundle.</summary>
    public int type;

    /// <summary>The server CRC text when the bundle must be downloaded first; empty otherwise.</summary>
    public string needCRC = "";

    /// <summary>True when the bundle is read from the package.</summary>
    public bool isLocal;

    public LoadResourceInfo(string orialPath, int type, bool fromDepence)
    {
        this.type = type;
        this.orialPath = orialPath;
        bundleName = fromDepence ? orialPath : GetBundleName(orialPath);
        if (type == 0) name = Path.GetFileNameWithoutExtension(orialPath);
        Resolve();
    }

    private void Resolve()
    {
        if (ResourceManager.serverFileDic.TryGetValue(bundleName, out var serverCrc))
        {
            loadPath = Util.GetTargetPath() + "/" + bundleName;
            needCRC = serverCrc;
        }
        else if (ResourceManager.sdFileDic.ContainsKey(bundleName))
        {
            loadPath = Util.OutDir + Util.GetTargetPath() + "/" + bundleName;
        }
        else if (ResourceManager.appFileDic.ContainsKey(bundleName))
        {
            isLocal = true;
            loadPath = Util.GetPackagePathForBundles() + ResourceManager.ResReplaceDic.GetValueOrDefault(bundleName, bundleName);
        }
        else
        {
            ResourceReport.LogAndSend(RecordType.AssetNotExist, UnknownPathText + orialPath);
        }
    }

    /// <summary>
    /// The bundle name of a requested path: lower case, with the last segment's
    /// extension turned into ".ab" everywhere it occurs (".ab" appended when there is none).
    /// </summary>
    public static string GetBundleName(string path)
    {
        var lower = path.ToLowerInvariant();
        var slash = lower.LastIndexOf('/');
        var dot = lower.LastIndexOf('.');
        if (dot <= slash) return lower + ".ab";
        return lower.Replace(lower[dot..], ".ab", StringComparison.Ordinal);
    }
}
