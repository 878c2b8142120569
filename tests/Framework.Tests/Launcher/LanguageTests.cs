/*
 * Checks how the launcher picks its language and what depends on that choice. ChooseLang takes the
 * stored code or, without one, decides from the build region and the device language, then stores
 * the result. CheckLang and SetLang are tested apart as those two routes, and both fall back to
 * English. The choice lives in static fields of FirstUtil that the path, pack and HTTPS checks
 * read, so tests set those fields first and a LaunchSettingsScope surrounds each test.
 */
using Engine.Platform;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

public sealed class LanguageTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The comparison is case-sensitive, which is why "TH" ends as English while "th" is kept.
    /// </summary>
    [Theory]
    [InlineData("th", "th")]
    [InlineData("vn", "vn")]
    [InlineData("cn", "cn")]
    [InlineData("ru", "ru")]
    [InlineData("en", "en")]
    [InlineData("jp", "en")]
    [InlineData("TH", "en")]
    [InlineData("", "en")]
    public void CheckLang_keeps_the_four_known_codes_and_makes_the_rest_english(string stored, string expected)
    {
        FirstUtil.CheckLang(stored);
        Assert.Equal(expected, FirstUtil.CurrLang);
    }

    /// <summary>
    /// The region limits which device languages count. Thai is honoured in region th but not in eu,
    /// and Russian in ru but not in th. The Chinese variants give cn in th, eu and ru, whereas the
    /// cn and jp regions give English even for their own language.
    /// </summary>
    [Theory]
    [InlineData("th", SystemLanguage.Chinese, "cn")]
    [InlineData("th", SystemLanguage.ChineseTraditional, "cn")]
    [InlineData("th", SystemLanguage.Thai, "th")]
    [InlineData("th", SystemLanguage.Vietnamese, "vn")]
    [InlineData("th", SystemLanguage.Russian, "en")]
    [InlineData("th", SystemLanguage.German, "en")]
    [InlineData("eu", SystemLanguage.ChineseSimplified, "cn")]
    [InlineData("eu", SystemLanguage.Thai, "en")]
    [InlineData("eu", SystemLanguage.Russian, "en")]
    [InlineData("ru", SystemLanguage.ChineseSimplified, "cn")]
    [InlineData("ru", SystemLanguage.Russian, "ru")]
    [InlineData("ru", SystemLanguage.Vietnamese, "en")]
    [InlineData("cn", SystemLanguage.ChineseSimplified, "en")]
    [InlineData("cn", SystemLanguage.Thai, "en")]
    [InlineData("jp", SystemLanguage.Japanese, "en")]
    public void SetLang_follows_region_and_device_language(string region, SystemLanguage device, string expected)
    {
        FirstUtil.DefaultLang = region;
        AppInfo.SystemLanguage = device;
        FirstUtil.SetLang();
        Assert.Equal(expected, FirstUtil.CurrLang);
    }

    /// <summary>
    /// Chinese uses the file at the root even in a multi-language build, other codes get a folder
    /// under Langs, and a single-language build ignores the current language.
    /// </summary>
    [Theory]
    [InlineData(true, "cn", "FirstLang.txt")]
    [InlineData(true, "th", "Langs/th/FirstLang.txt")]
    [InlineData(false, "th", "FirstLang.txt")]
    public void Launch_message_file_is_per_language_in_a_multi_language_build(bool multi, string lang, string expected)
    {
        FirstUtil.IsMutLang = multi;
        FirstUtil.CurrLang = lang;
        Assert.Equal(expected, FirstUtil.GetFirstLangPath());
    }

    /// <summary>
    /// For "en,English;th,Thai" the last entry is "th,Thai" and its first field "th", so only th is
    /// the pack language. An entry without a comma is its own first field, an empty list matches
    /// nothing, and a single-language build answers false whatever the list says.
    /// </summary>
    [Theory]
    [InlineData(true, "en,English;th,Thai", "th", true)]
    [InlineData(true, "en,English;th,Thai", "en", false)]
    [InlineData(true, "ru", "ru", true)]
    [InlineData(true, "", "en", false)]
    [InlineData(false, "en,English;th,Thai", "th", false)]
    public void Pack_language_is_the_first_field_of_the_last_entry(bool multi, string langs, string current, bool expected)
    {
        FirstUtil.IsMutLang = multi;
        FirstUtil.Langs = langs;
        FirstUtil.CurrLang = current;
        Assert.Equal(expected, FirstUtil.IsPackLang());
    }

    [Theory]
    [InlineData("jp", true)]
    [InlineData("cn", false)]
    public void Https_only_for_the_japanese_region(string region, bool expected)
    {
        FirstUtil.DefaultLang = region;
        Assert.Equal(expected, FirstUtil.IsUseHttps());
    }

    /// <summary>
    /// The text must start with iOS and sort at or after 13.4, so 13.4 itself passes. 13.3.1 fails
    /// at the digit after the dot, where 3 is below 4, and 9.0 passes because 9 is above the 1 of
    /// 13.
    /// </summary>
    [Theory]
    [InlineData("iOS 13.4", true)]
    [InlineData("iOS 14.0", true)]
    [InlineData("iOS 13.3.1", false)]
    [InlineData("iOS 9.0", true)] // compared character by character, as the check has always done
    [InlineData("Linux 6.1 iOS", false)]
    [InlineData("Ubuntu 24.04", false)]
    public void Ios_version_check_compares_ordinally(string os, bool expected)
    {
        FirstUtil.CheckiOSVersion(os);
        Assert.Equal(expected, FirstUtil.isGreater13_4);
    }

    [Fact]
    public void Launcher_choice_uses_the_stored_language_or_the_device_and_stores_it()
    {
        // ChooseLang does its work only in a multi-language build, so the flag must be set before
        // the call, as must the region and device language it falls back on.
        FirstUtil.IsMutLang = true;
        FirstUtil.DefaultLang = "th";
        AppInfo.SystemLanguage = SystemLanguage.Vietnamese;
        Preferences.Reload();

        FirstUtil.ChooseLang();
        Assert.Equal("vn", FirstUtil.CurrLang);
        // Reloading between the choice and the check makes the value come from the store and not
        // from memory.
        Preferences.Reload();
        Assert.Equal("vn", Preferences.GetString(FirstUtil.LangKey));

        // The device is still Vietnamese, so ending in English shows that the stored code goes
        // first and is reduced like in CheckLang, with no second look at the device.
        Preferences.SetString(FirstUtil.LangKey, "jp");
        FirstUtil.ChooseLang();
        Assert.Equal("en", FirstUtil.CurrLang);
        Preferences.Reload();
    }

    [Fact]
    public void A_single_language_build_keeps_english_and_stores_nothing()
    {
        Preferences.Reload();
        FirstUtil.ChooseLang();
        Assert.Equal("en", FirstUtil.CurrLang);
        // The missing key matters because a later multi-language run would take a stored code
        // before asking the device.
        Assert.False(Preferences.HasKey(FirstUtil.LangKey));
    }
}
