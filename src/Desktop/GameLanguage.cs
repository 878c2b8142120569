using Engine.Platform;
using Framework.Resources;
using UpdateWork;

namespace Desktop;

/// <summary>
/// The language the game is played in. The package's scripts and screens are written in
/// Chinese ("cn"); another language has its translation table and replacement pictures in
/// the package's "Langs/CODE/" folder. The choice is a player preference in the data folder
/// ("TranslationLang"), which the command line's --lang sets for this and later runs.
/// </summary>
public static class GameLanguage
{
    public const string PreferenceKey = "TranslationLang";
    public const string Source = "cn";

    /// <summary>The languages a player can choose.</summary>
    public static readonly string[] Known = [Source, "en"];

    /// <summary>The language of this run: the option when given (then kept in the data folder), else the kept one, else the source language.</summary>
    public static string Choose(string? option)
    {
        if (option != null)
        {
            Preferences.SetString(PreferenceKey, option);
            Preferences.Save();
            return option;
        }
        var kept = Preferences.GetString(PreferenceKey);
        if (kept.Length == 0) return Source;
        if (Known.Contains(kept)) return kept;
        Console.Error.WriteLine($"Desktop: the data folder's {PreferenceKey} \"{kept}\" is not one of {string.Join(", ", Known)}; playing in {Source}");
        return Source;
    }

    /// <summary>Switches translation on for a language other than the source one (call after the world is reset: a new world starts untranslated).</summary>
    public static void Apply(string language)
    {
        if (language == Source) return;
        LangUtil.DataFolder = PathForms.PackageRoot() + "Langs/" + language + "/";
        LangUtil.Init();
        if (!LangUtil.IsHandler) Console.Error.WriteLine($"Desktop: the package has no {LangUtil.TableName} for {language}; playing untranslated");
    }
}
