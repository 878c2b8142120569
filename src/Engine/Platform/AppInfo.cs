using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>
/// Facts about the application and the device. The host program sets what it
/// knows at start (data folder, package, reachability); the rest is read from
/// the operating system.
/// </summary>
public static class AppInfo
{
    private static string? _dataFolder;
    private static string? _deviceId;

    /// <summary>The writable per-user data folder (ends without a separator).</summary>
    public static string DataFolder
    {
        get => _dataFolder ??= DefaultDataFolder();
        set => _dataFolder = Path.GetFullPath(value).TrimEnd(Path.DirectorySeparatorChar);
    }

    /// <summary>Full path of the read-only package (a zip with an assets/ folder); empty when none is given.</summary>
    public static string PackagePath { get; set; } = "";

    /// <summary>The platform folder name of this build's bundles.</summary>
    public static string PlatformFolder => "Android";

    public static SystemLanguage SystemLanguage { get; set; } = FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>Network reachability; a setting on the desktop so a run or a test can choose it.</summary>
    public static Reachability Reachability { get; set; } = Reachability.ViaLocalAreaNetwork;

    /// <summary>The application's package identifier (reverse domain name).</summary>
    public static string Identifier { get; set; } = "com.rpgclient.desktop";

    /// <summary>Program version text.</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>False in a program that is not playing (tools); true in the game.</summary>
    public static bool IsPlaying { get; set; } = true;

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    public static string DeviceModel => Environment.MachineName;

    /// <summary>A stable id of this installation, kept in the data folder.</summary>
    public static string DeviceId
    {
        get
        {
            if (_deviceId != null) return _deviceId;
            var file = Path.Combine(DataFolder, "device-id.txt");
            try
            {
                if (File.Exists(file)) _deviceId = File.ReadAllText(file).Trim();
                if (string.IsNullOrEmpty(_deviceId))
                {
                    _deviceId = Guid.NewGuid().ToString("N");
                    Directory.CreateDirectory(DataFolder);
                    File.WriteAllText(file, _deviceId);
                }
            }
            catch (IOException)
            {
                _deviceId ??= Guid.NewGuid().ToString("N");
            }
            return _deviceId;
        }
    }

    public static SystemLanguage FromCulture(CultureInfo culture) => culture.Name switch
    {
        "zh-CN" or "zh-SG" or "zh-Hans" => SystemLanguage.ChineseSimplified,
        "zh-TW" or "zh-HK" or "zh-MO" or "zh-Hant" => SystemLanguage.ChineseTraditional,
        _ => culture.TwoLetterISOLanguageName switch
        {
            "zh" => SystemLanguage.Chinese,
            "en" => SystemLanguage.English,
            "th" => SystemLanguage.Thai,
            "vi" => SystemLanguage.Vietnamese,
            "ru" => SystemLanguage.Russian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            _ => SystemLanguage.Unknown,
        },
    };

    private static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "userdata");
        return Path.Combine(root, "RpgClient");
    }

    /// <summary>Forgets the cached device id (a test or a host that moved the data folder).</summary>
    public static void ForgetDeviceId() => _deviceId = null;
}
