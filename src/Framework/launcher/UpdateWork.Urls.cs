using System.Collections;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    /// <summary>A file below the update root: the (backup, when asked and set) update URL template with the cache stamp, then the name.</summary>
    public string GetUrl(string fileName, bool isBakHost)
    {
        var template = isBakHost && FirstUtil.BakHost.Length > 0 ? FirstUtil.BakHost : _updateUrl;
        return FirstUtil.FillTemplate(template, FirstUtil.GetCacheStamp()) + fileName;
    }

    /// <summary>A file below the version root, the same way.</summary>
    public string GetUrl1(string fileName, bool isBakHost)
    {
        var template = isBakHost && FirstUtil.LoadRootPathBakHost.Length > 0 ? FirstUtil.LoadRootPathBakHost : loadRootPath;
        return FirstUtil.FillTemplate(template, FirstUtil.GetCacheStamp()) + fileName;
    }

    /// <summary>
    /// A resource file below the version root with <paramref name="version"/> (the file's CRC,
    /// so a changed file gets a new URL; the cache stamp when empty) in place of "{0}".
    /// </summary>
    public string changePath(string fileName, string version, bool isBakHost)
    {
        if (string.IsNullOrEmpty(version)) version = FirstUtil.GetCacheStamp();
        var template = isBakHost && FirstUtil.LoadRootPathBakHost.Length > 0 ? FirstUtil.LoadRootPathBakHost : loadRootPath;
        return FirstUtil.FillTemplate(template, version) + fileName;
    }

    /// <summary>A key file below the update root, with up to three attempts (the last on the backup host).</summary>
    public IEnumerator LoadRootKeyTxt(string path, int percentAdd) => LoadKeyFile(bak => GetUrl(path, bak), percentAdd);

    /// <summary>A key file below the version root, the same way.</summary>
    public IEnumerator LoadKeyTxt(string path, int percentAdd) => LoadKeyFile(bak => GetUrl1(path, bak), percentAdd);

    /// <summary>A file below the version root read like a key file, capped by <paramref name="limit"/> (the update manifest and its signature).</summary>
    public IEnumerator LoadKeyBytes(string path, Func<Engine.Web.WebRequest, Engine.Web.WebRequest> limit) =>
        LoadKeyFile(bak => GetUrl1(path, bak), 0, limit);

    // Attempts 1 and 2 on the main host, each failure reported; attempt 3 on the backup host, left for the caller to end.
    private IEnumerator LoadKeyFile(Func<bool, string> url, int percentAdd, Func<Engine.Web.WebRequest, Engine.Web.WebRequest>? limit = null)
    {
        BeginDownLoad(url(false), percentAdd, limit);
        yield return _wwwDown;
        if (CheckEndLoad()) yield break;
        BeginDownLoad(url(false), percentAdd, limit);
        yield return _wwwDown;
        if (CheckEndLoad()) yield break;
        BeginDownLoad(url(true), percentAdd, limit);
        yield return _wwwDown;
    }
}
