using System.Globalization;

namespace UpdateWork;

/// <summary>
/// The launcher's file lists: the package's, the data directory's, and the
/// update server's full and base lists of the announced version, each a map
/// from resource key ("Android/lua/lua_main.ab") to CRC text, with one size
/// table (kilobytes) shared by all four; the control file's maps; the version
/// and marker files; and the preparation of the data directory. Process-wide,
/// main thread only. Split by concern: <c>.Control</c>, <c>.Versions</c>, <c>.OutDir</c>.
/// </summary>
public static partial class FirstResource
{
    private static Dictionary<string, string>? _appFileDic;
    private static Dictionary<string, string>? _sdFileDic;
    private static Dictionary<string, string>? _serverFileDic;
    private static Dictionary<string, string>? _baseFileDic;
    private static Dictionary<string, int> _fileSizeDic = new(StringComparer.Ordinal);

    /// <summary><see cref="FirstUtil.ApkId"/> + "_" + package version, set by the launcher.</summary>
    public static string ResourceKey = "ResourceKey";

    /// <summary><see cref="FirstUtil.PackageName"/> + "_" + package version, set by the launcher.</summary>
    public static string PackageKey = "PackageKey";

    /// <summary>The package's file list; null until parsed.</summary>
    public static Dictionary<string, string>? AppFileDic => _appFileDic;

    /// <summary>The data directory's file list; null until parsed.</summary>
    public static Dictionary<string, string>? SdFileDic => _sdFileDic;

    /// <summary>The server's full list of the announced version; null until parsed.</summary>
    public static Dictionary<string, string>? ServerFileDic => _serverFileDic;

    /// <summary>The server's base list (files needed before the game starts); null until parsed.</summary>
    public static Dictionary<string, string>? BaseFileDic => _baseFileDic;

    /// <summary>Sizes in kilobytes by key; the list parsed last that gave a key a size wins.</summary>
    public static Dictionary<string, int> FileSizeDic => _fileSizeDic;

    public static void InitAppFileList(string? text) => _appFileDic = ParseList(text, "app");

    public static void InitSdFileList(string? text) => _sdFileDic = ParseList(text, "sd");

    public static void InitServerFileList(string? text) => _serverFileDic = ParseList(text, "server");

    public static void InitBaseFileDic(string? text) => _baseFileDic = ParseList(text, "base");

    /// <summary>The size recorded for <paramref name="key"/>, 0 when none.</summary>
    public static int GetFileSize(string key) => _fileSizeDic.GetValueOrDefault(key);

    /// <summary>True when the data-directory list exists and has <paramref name="path"/>.</summary>
    public static bool ContainSd(string path) => _sdFileDic != null && _sdFileDic.ContainsKey(path);

    public static void WriteLog(string msg, params object[] args) => FirstUtil.WriteLog("[resource]" + msg, args);

    /// <summary>
    /// Boot's hand-over: the package, data-directory and server lists are the
    /// resource manager's now, so the launcher's copies and the size table are emptied.
    /// The base list is the launcher's own and is emptied when it installs.
    /// </summary>
    public static void ReleaseHandedOverLists()
    {
        _appFileDic?.Clear();
        _sdFileDic?.Clear();
        _serverFileDic?.Clear();
        _fileSizeDic.Clear();
    }

    /// <summary>Replaces the data-directory list (the launcher's own writes: preparation and install).</summary>
    internal static void SetSdFileDic(Dictionary<string, string> list) => _sdFileDic = list;

    /// <summary>Empties the base list once its entries are installed.</summary>
    internal static void ClearBaseFileDic() => _baseFileDic?.Clear();

    /// <summary>
    /// Parses a file list: one entry per line, "key TAB crc" or "key TAB crc TAB size";
    /// other shapes and empty keys are skipped, fields are not trimmed, a later
    /// line replaces an earlier one of the same key, and a size that is not a
    /// non-negative decimal int counts as 0.
    /// </summary>
    internal static Dictionary<string, string> ParseList(string? text, string name)
    {
        var list = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in FirstUtil.ReadAllLines(text))
        {
            var fields = line.Split('\t');
            if (fields.Length is not (2 or 3) || fields[0].Length == 0) continue;
            list[fields[0]] = fields[1];
            if (fields.Length == 3)
                _fileSizeDic[fields[0]] = int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var size) ? size : 0;
        }
        WriteLog("{0} file list: {1} entries", name, list.Count);
        return list;
    }

    /// <summary>A list in the file list format: "key TAB crc TAB size" lines ended by a line feed, sizes from the shared table.</summary>
    public static string FormatList(IReadOnlyDictionary<string, string> list, Func<string, bool>? include = null)
    {
        var text = new System.Text.StringBuilder();
        foreach (var (key, crc) in list)
        {
            if (include != null && !include(key)) continue;
            text.Append(key).Append('\t').Append(crc).Append('\t')
                .Append(GetFileSize(key).ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }
}
