using System.Collections;
using Engine.Web;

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

    /// <summary>
    /// A key file below the update root, with up to three attempts (the last on the backup host). An
    /// answer that <paramref name="wrongBody"/> refuses (it says why; "" for a good body) counts as a
    /// failed attempt; the last attempt's body is left for the caller to judge.
    /// </summary>
    public IEnumerator LoadRootKeyTxt(string path, int percentAdd, Func<WebRequest, string>? wrongBody = null) =>
        LoadKeyFile(bak => GetUrl(path, bak), percentAdd, null, wrongBody);

    /// <summary>A key file below the version root, the same way.</summary>
    public IEnumerator LoadKeyTxt(string path, int percentAdd, Func<WebRequest, string>? wrongBody = null) =>
        LoadKeyFile(bak => GetUrl1(path, bak), percentAdd, null, wrongBody);

    /// <summary>A file below the version root read like a key file, capped by <paramref name="limit"/> (the update manifest and its signature).</summary>
    public IEnumerator LoadKeyBytes(string path, Func<WebRequest, WebRequest> limit, Func<WebRequest, string>? wrongBody = null) =>
        LoadKeyFile(bak => GetUrl1(path, bak), 0, limit, wrongBody);

    // Attempts 1 and 2 on the main host, each failure reported; attempt 3 on the backup host, left for the caller to end.
    private IEnumerator LoadKeyFile(Func<bool, string> url, int percentAdd, Func<WebRequest, WebRequest>? limit, Func<WebRequest, string>? wrongBody)
    {
        BeginDownLoad(url(false), percentAdd, limit);
        yield return _wwwDown;
        if (CheckEndLoad(wrongBody)) yield break;
        BeginDownLoad(url(false), percentAdd, limit);
        yield return _wwwDown;
        if (CheckEndLoad(wrongBody)) yield break;
        BeginDownLoad(url(true), percentAdd, limit);
        yield return _wwwDown;
    }
}
