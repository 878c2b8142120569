using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Framework.Platform;

namespace UpdateWork;

/// <summary>
/// The launch settings the launcher reads from the launch configuration, the
/// update server's control file and the player's preferences, and the
/// launcher's helpers (paths, CRC-32, scrambling, the step log, languages,
/// exit). Static for the whole process; main thread only.
/// </summary>
[ScriptVisible]
public static partial class FirstUtil
{
    /// <summary>SDK name from the launch configuration; boot copies it to <see cref="GameDefine.SDKName"/>.</summary>
    public static string SDKName = "";

    /// <summary>Download page of a newer application package.</summary>
    public static string ApkUrl = "";

    /// <summary>Application id from the launch configuration key "id".</summary>
    public static string ApkId = "";

    /// <summary>The application's package identifier, taken from the platform when "id" is read.</summary>
    public static string PackageName = "";

    /// <summary>Platform folder name; set before the first use of <see cref="PackagePath"/>.</summary>
    public static string platform = "";

    /// <summary>Resource version the update server announced.</summary>
    public static string newVersion = "";

    public const string SelectServerKey = "SelectServerKey";

    /// <summary>Launcher console logging (<see cref="WriteLog"/>).</summary>
    public static bool IsShowLog = true;

    /// <summary>The update URL the launcher finally chose.</summary>
    public static string UpdateUrl = "";

    /// <summary>Resource root URL template of the announced version.</summary>
    public static string LoadRootPath = "";

    /// <summary>Control value from the server control file; "1" is hide mode.</summary>
    public static string CheckHideCtr = "";

    /// <summary>When not empty, the loading view hides its information texts.</summary>
    public static string mixCodePre = "";

    public static string CtrPara1 = "";
    public static string CtrPara2 = "";

    /// <summary>The loading background picture the launcher loaded.</summary>
    public static Texture? BgLoading;

    /// <summary>The game font's bundle, opened by the launcher; boot takes the font from it.</summary>
    public static Engine.Bundles.Bundle? FontAb;

    /// <summary>1 = the server control file is not applied.</summary>
    public static int noCheck;

    /// <summary>Bundle names of the priority file, for the in-game updater.</summary>
    public static List<string> PriorityList = new();

    public const string LangKey = "LangKey";

    public static string CurrLang = "en";
    public static bool IsMutLang;

    /// <summary>Language list of a multi-language build: entries by ";", fields by ",", the code first.</summary>
    public static string Langs = "";

    public static bool isGreater13_4;

    /// <summary>1 = derive the backup hosts.</summary>
    public static int IsBakHost = 1;

    /// <summary>Backup update URL template; empty = no backup.</summary>
    public static string BakHost = "";

    /// <summary>Backup resource root template; empty = no backup.</summary>
    public static string LoadRootPathBakHost = "";

    /// <summary>Region of this build: "cn", "tw", "kr", "th", "jp", "eu" or "ru".</summary>
    public static string DefaultLang = "cn";

    public static string TempGrayUpdateServerListUrl = "";

    public static List<string> stepLogList = new();

    /// <summary>Byte with which package files are unscrambled; 0 = plain.</summary>
    public static byte XorKey;

    /// <summary>The CRC-32 lookup table (a copy; the computation does not read it).</summary>
    public static readonly uint[] CRC32Table = Crc32.BuildTable();

    /// <summary>Package version ("version.txt" in the package).</summary>
    public static string PackVersion { get; set; } = "";

    /// <summary>Installed resource version.</summary>
    public static string OutVersion { get; set; } = "";

    /// <summary>Whether hide mode is on.</summary>
    public static bool Hide() => CheckHideCtr == "1";

    /// <summary>Writes to the console when <see cref="IsShowLog"/> is on; formats only when arguments are given.</summary>
    public static void WriteLog(string msg, params object[] args)
    {
        if (!IsShowLog) return;
        EngineConsole.Log(args is { Length: > 0 } ? string.Format(msg, args) : msg);
    }

    /// <summary>A desktop-editor hook; nothing to do in the game.</summary>
    public static void RefreshShaderInEditor(SceneObject go)
    {
    }
}
