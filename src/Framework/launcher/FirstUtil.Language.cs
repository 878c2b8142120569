using Engine.Diagnostics;
using Engine.Platform;

namespace UpdateWork;

public static partial class FirstUtil
{
    /// <summary>
    /// The launcher's language choice in a multi-language build: the stored
    /// choice when there is one, else one from the device language; the result
    /// is stored and saved at once. A single-language build keeps <see cref="CurrLang"/>.
    /// </summary>
    public static void ChooseLang()
    {
        if (!IsMutLang) return;
        var stored = Preferences.GetString(LangKey);
        if (stored.Length > 0) CheckLang(stored);
        else SetLang();
        Preferences.SetString(LangKey, CurrLang);
        Preferences.Save();
    }

    /// <summary>Takes a stored language: "th", "vn", "cn" and "ru" as they are, anything else as "en".</summary>
    public static void CheckLang(string lang) =>
        CurrLang = lang is "th" or "vn" or "cn" or "ru" ? lang : "en";

    /// <summary>Chooses the language from the device language and the build's region.</summary>
    public static void SetLang() => CurrLang = LangFor(DefaultLang, AppInfo.SystemLanguage);

    public static string LangFor(string region, SystemLanguage device)
    {
        var chinese = device is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;
        return region switch
        {
            "th" when chinese => "cn",
            "th" when device == SystemLanguage.Thai => "th",
            "th" when device == SystemLanguage.Vietnamese => "vn",
            "eu" when chinese => "cn",
            "ru" when chinese => "cn",
            "ru" when device == SystemLanguage.Russian => "ru",
            _ => "en",
        };
    }

    /// <summary>The launch message file of the current language.</summary>
    public static string GetFirstLangPath() =>
        IsMutLang && CurrLang != "cn" ? string.Format("Langs/{0}/FirstLang.txt", CurrLang) : "FirstLang.txt";

    /// <summary>Whether the current language is the one whose resources ship in the package (the last entry of <see cref="Langs"/>).</summary>
    public static bool IsPackLang()
    {
        if (!IsMutLang || string.IsNullOrEmpty(Langs)) return false;
        var entries = Langs.Split(';');
        var packLang = entries[^1].Split(',')[0];
        return CurrLang == packLang;
    }

    public static bool IsUseHttps() => DefaultLang == "jp";

    /// <summary>Sets <see cref="isGreater13_4"/> on iOS 13.4 and later; errors are logged and leave it unchanged.</summary>
    public static void CheckiOSVersion()
    {
        try
        {
            CheckiOSVersion(AppInfo.OperatingSystem);
        }
        catch (Exception e)
        {
            EngineConsole.Log("CheckiOSVersion: " + e);
        }
    }

    internal static void CheckiOSVersion(string os)
    {
        if (os.Contains("iOS", StringComparison.Ordinal) && string.CompareOrdinal(os, "iOS 13.4") >= 0) isGreater13_4 = true;
    }
}
