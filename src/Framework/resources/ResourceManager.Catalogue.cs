using Framework.Diag;
using UpdateWork;

namespace Framework.Resources;

public sealed partial class ResourceManager
{
    /// <summary>Length of the platform folder and its slash at the start of every file-list key ("Android/").</summary>
    private const int KeyPrefixLength = 8;

    /// <summary>
    /// Takes the launcher's package, data-directory and server file lists
    /// (platform-prefixed key to CRC text) and the boot callback, then starts the
    /// settings-and-manifest routine and the script routine. The callback runs
    /// once, when both script bundles are parsed and the common resources have answered.
    /// </summary>
    public void InitFileDic(Dictionary<string, string> appDic, Dictionary<string, string> sdDic,
        Dictionary<string, string> serDic, Action callBack)
    {
        FirstUtil.AddStepLog("111,InitFileDic");
        updateInfo.Reset();
        appFileDic = new(StringComparer.Ordinal);
        fileSizeDic = new(StringComparer.Ordinal);

        foreach (var (key, crc) in appDic)
        {
            if (BundleNameOf(key) is not { } name) continue;
            appFileDic[name] = crc;
            fileSizeDic[name] = LauncherFileSize(key);
        }
        FirstUtil.AddStepLog("111,InitappFileDic");

        foreach (var (key, crc) in sdDic)
        {
            if (BundleNameOf(key) is not { } name) continue;
            if (appFileDic.TryGetValue(name, out var packaged) && packaged == crc) continue;
            sdFileDic[name] = crc;
            fileSizeDic[name] = LauncherFileSize(key);
        }
        FirstUtil.AddStepLog("111,InitsdFileDic");

        foreach (var (key, crc) in serDic)
        {
            if (BundleNameOf(key) is not { } name) continue;
            if (appFileDic.TryGetValue(name, out var a) && a == crc || sdFileDic.TryGetValue(name, out var s) && s == crc) continue;
            serverFileDic[name] = crc;
            var size = LauncherFileSize(key);
            fileSizeDic[name] = size;
            hotUpdateList.Add(name);
            updateInfo.AllSize += size;
        }
        FirstUtil.AddStepLog("111,InitserverFileDic");

        updateInfo.AllCount = hotUpdateList.Count;
        InitInfoBackAction = callBack;
        StartRoutine(InitResourceInfo());
        StartRoutine(InitLuaFile());
        FirstUtil.AddStepLog("112,InitFileDicFinish");
    }

    /// <summary>
    /// The bundle name of a file-list key (the key without "Android/"), or null
    /// when the key is too short to carry one or could lead out of the data directory.
    /// </summary>
    private static string? BundleNameOf(string key)
    {
        if (key.Length <= KeyPrefixLength || !SafeResourceName.IsSafe(key[KeyPrefixLength..]))
        {
            ResourceReport.LogAndSend(RecordType.AssetNotExist, "Refused file list key:" + key);
            return null;
        }
        return key[KeyPrefixLength..];
    }

    /// <summary>
    /// Where a small file at the top of the resource tree is read from: the data
    /// directory's copy as a file URL when there is one (<paramref name="isLocal"/> false),
    /// else the package root's (<paramref name="isLocal"/> true).
    /// </summary>
    public string GetPath(string name, out bool isLocal)
    {
        var outFile = Util.OutDir + name;
        if (File.Exists(outFile))
        {
            isLocal = false;
            return FirstUtil.GetFixPath(outFile);
        }
        isLocal = true;
        return Util.GetPackagePathNoTarget() + name;
    }

    /// <summary>True when the lower-cased path followed by ".ab" is in the package or the data directory.</summary>
    public static bool ContainAsset(string path)
    {
        // Scripts ask this often; the bundle name is built on the stack, not allocated.
        const int MaxStackName = 256;
        if (path.Length + 3 <= MaxStackName
            && appFileDic.TryGetAlternateLookup<ReadOnlySpan<char>>(out var app)
            && sdFileDic.TryGetAlternateLookup<ReadOnlySpan<char>>(out var sd))
        {
            Span<char> buffer = stackalloc char[path.Length + 3];
            path.AsSpan().ToLowerInvariant(buffer);
            ".ab".AsSpan().CopyTo(buffer[path.Length..]);
            return app.ContainsKey(buffer) || sd.ContainsKey(buffer);
        }
        var name = path.ToLowerInvariant() + ".ab";
        return appFileDic.ContainsKey(name) || sdFileDic.ContainsKey(name);
    }

    /// <summary>A wait limit in seconds for scripts: size / 100 + 10 for a listed bundle, else 10.</summary>
    public static int GetTimeOut(string path) => fileSizeDic.TryGetValue(path, out var size) ? size / 100 + 10 : 10;

    /// <summary>The data-directory path of a bundle: data directory, platform folder, "/", name.</summary>
    private static string DataPathOf(string bundleName) => Util.OutDir + PlatformFolder + "/" + bundleName;

    private static bool PackageIsScrambled => FirstUtil.XorKey != 0;

}
