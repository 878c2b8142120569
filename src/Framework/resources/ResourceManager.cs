using Engine.Assets;
using Engine.Bundles;
using Engine.Core;
using Framework.Host;
using Framework.Platform;
using UpdateWork;

namespace Framework.Resources;

/// <summary>
/// The resource manager: the catalogue of every bundle (package, data
/// directory or update server), the start-up loads boot waits for (settings,
/// rename table, dependency manifest, script archive, common resources), the
/// asset loader with its five loads in flight, use counts and unloading, and
/// HTTP fetches and posts. Main thread only. Split by concern:
/// <c>.Catalogue</c>, <c>.Startup</c>, <c>.Loading</c>, <c>.Cache</c>, <c>.Download</c>, <c>.Http</c>.
/// </summary>
[ScriptVisible]
public sealed partial class ResourceManager : SingletonSpawningComponent<ResourceManager>
{
    /// <summary>The limit of bundle loads in flight.</summary>
    public const int MaxLoadWwwNum = 5;

    // ---- the catalogue, shared by the whole process (keys are bundle names) ----

    /// <summary>Bundles present in the package: bundle name to CRC text.</summary>
    public static Dictionary<string, string> appFileDic = new(StringComparer.Ordinal);

    /// <summary>Bundles in the data directory whose CRC differs from the package's, or that the package lacks.</summary>
    public static Dictionary<string, string> sdFileDic = new(StringComparer.Ordinal);

    /// <summary>Bundles whose current version is only on the update server.</summary>
    public static Dictionary<string, string> serverFileDic = new(StringComparer.Ordinal);

    /// <summary>Size in kilobytes of each listed bundle.</summary>
    public static Dictionary<string, int> fileSizeDic = new(StringComparer.Ordinal);

    /// <summary>The package rename table: the package file to read instead of a bundle name.</summary>
    public static Dictionary<string, string> ResReplaceDic = new(StringComparer.Ordinal);

    /// <summary>The in-game update's counters.</summary>
    public static HotUpdateInfo updateInfo = new();

    /// <summary>Bundles the in-game update fetches.</summary>
    public static List<string> hotUpdateList = new();

    /// <summary>Bundle loads in flight, local and downloads alike.</summary>
    public static int currentLoadNum;

    /// <summary>A folder whose ".lua" files replace the script archive (the development switch).</summary>
    public static string? ScriptFolder { get; set; }

    /// <summary>
    /// The launcher's size table (kilobytes by platform-prefixed key, 0 when unknown),
    /// consulted when the file lists are taken over.
    /// </summary>
    public static Func<string, int> LauncherFileSize { get; set; } = FirstResource.GetFileSize;

    /// <summary>Raised with the URL when a script archive bundle cannot be fetched; boot stops there (the launcher shows it).</summary>
    public static event Action<string>? ScriptArchiveFailed;

    // ---- the loader's state ----

    /// <summary>One record per path ever requested, until <see cref="RemoveAsset"/>.</summary>
    public readonly Dictionary<string, LoadResourceInfo> ResourceInfos = new(StringComparer.Ordinal);

    internal readonly Dictionary<string, object> haveLoadDic = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, LoadAssetFinish?> loadingDic = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, LoadAssetFinish?> LoadWaitingDic = new(StringComparer.Ordinal);
    internal readonly Queue<string> LoadWaitingList = new();
    internal readonly Dictionary<uint, LoadAssetFinish?> AssetsLoadCallback = new();
    // A set per dependency: a parent is listed once, and a shared dependency may have many parents.
    internal readonly Dictionary<string, HashSet<string>> depenceDic = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, int> resUseNum = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, int> loadWebFailDic = new(StringComparer.Ordinal);

    /// <summary>The dependency manifest; null until loaded (or when it could not be read).</summary>
    public BundleManifest? abDepenceInfos;

    private Action? InitInfoBackAction;
    private int loadLua;
    private bool loadCommon;
    private uint _onlyKey;
    private bool _haveShowDiskFull;

    static ResourceManager() => World.Restarted += ForgetCatalogue;

    /// <summary>Adds one to the last callback key issued and returns it.</summary>
    public uint OnlyKey => ++_onlyKey;

    /// <summary>Script bundles parsed so far.</summary>
    public int LoadedScriptBundles => loadLua;

    /// <summary>True once the common resources have answered.</summary>
    public bool CommonLoaded => loadCommon;

    /// <summary>Always 8; the scripts read it.</summary>
    public int GetTargetNumber() => 8;

    // A restarted world is a new run: the catalogue and the loads of the old one are gone.
    private static void ForgetCatalogue()
    {
        appFileDic = new(StringComparer.Ordinal);
        sdFileDic = new(StringComparer.Ordinal);
        serverFileDic = new(StringComparer.Ordinal);
        fileSizeDic = new(StringComparer.Ordinal);
        ResReplaceDic = new(StringComparer.Ordinal);
        updateInfo = new();
        hotUpdateList = new();
        currentLoadNum = 0;
    }

    /// <summary>An object as callers see it: a closed bundle (its named asset was missing) counts as empty.</summary>
    private static object? Visible(object? obj) => obj is Bundle { IsClosed: true } ? null : obj;

    /// <summary>Calls each member of a combined callback in order; one that throws does not stop the others.</summary>
    internal static void Answer(LoadAssetFinish? callback, object? obj, string path)
    {
        if (callback == null) return;
        var visible = Visible(obj);
        // Each member in the order it joined, one failing not stopping the rest; enumerated without the copy GetInvocationList makes.
        foreach (var member in Delegate.EnumerateInvocationList(callback))
        {
            try
            {
                member(visible, path);
            }
            catch (Exception e)
            {
                Diag.Log.Exception(e);
            }
        }
    }

    /// <summary>Fills the script archive from a folder: the module name is the path below it without ".lua", "/" kept.</summary>
    public static int LoadScriptFolder(string folder)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Script folder {root} does not exist.");
        var count = 0;
        foreach (var file in Directory.EnumerateFiles(root, "*.lua", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            var name = relative[..^".lua".Length];
            MainLua.LuaDic[name] = new TextAsset(name, File.ReadAllBytes(file));
            count++;
        }
        return count;
    }

    private static string PlatformFolder => Util.GetTargetPath();
}
