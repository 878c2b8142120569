using System.Globalization;
using Engine.Diagnostics;
using Engine.Platform;
using Framework.Diag;

namespace UpdateWork;

/// <summary>
/// The launch configuration "gameDefine.txt" as the launcher applies it: the
/// package copy first, then the data-directory copy. Lines are "key=value";
/// key and value are trimmed, a value ends at a second "=", unknown keys are
/// ignored and keys are case-sensitive. The launcher's own settings are kept
/// here; the rest go to <see cref="FirstUtil"/>.
/// </summary>
public sealed class LaunchConfig
{
    public const string FileName = "gameDefine.txt";

    /// <summary>SDK name of the launcher.</summary>
    public string SdkName { get; private set; } = "";

    /// <summary>Update URL template, with one "{0}" for the cache stamp.</summary>
    public string UpdateUrl { get; private set; } = "";

    /// <summary>1 = play the opening movie on the first launch after installation.</summary>
    public int IsPlayMovie { get; private set; }

    /// <summary>The (key, value) pairs of a configuration text, in the order of its lines.</summary>
    public static IEnumerable<KeyValuePair<string, string>> ReadEntries(string? text)
    {
        foreach (var line in PathForms.ReadAllLines(text))
        {
            var pieces = line.Split('=');
            if (pieces.Length < 2) continue;
            yield return new(pieces[0].Trim(), pieces[1].Trim());
        }
    }

    /// <summary>Applies the keys of the package copy.</summary>
    public void ApplyPackageCopy(string? text)
    {
        foreach (var (key, value) in ReadEntries(text))
        {
            switch (key)
            {
                case "SDKName":
                    SdkName = FirstUtil.SDKName = value;
                    break;
                case "id":
                    FirstUtil.ApkId = value;
                    FirstUtil.PackageName = AppInfo.Identifier;
                    break;
                case "platform":
                    // This build reads its own platform folder whatever the file names.
                    FirstUtil.platform = AppInfo.PlatformFolder;
                    break;
                case "update_url":
                    UpdateUrl = value;
                    break;
                case "isShowLog":
                    FirstUtil.IsShowLog = BuildSecrets.IsDebugAccessCode(value);
                    break;
                case "mixCodePre":
                    FirstUtil.mixCodePre = value;
                    break;
                case "Langs" when value.Length > 0:
                    FirstUtil.IsMutLang = true;
                    FirstUtil.Langs = value;
                    break;
                case "defaultLang" when value.Length > 0:
                    FirstUtil.DefaultLang = value;
                    ReportSeam.ChangeRegion(value);
                    break;
            }
        }
    }

    /// <summary>Applies the keys of the data-directory copy (the package copy again when the data directory has none).</summary>
    public void ApplyDataCopy(string? text)
    {
        foreach (var (key, value) in ReadEntries(text))
        {
            switch (key)
            {
                case "update_url":
                    UpdateUrl = value;
                    break;
                case "isShowLog":
                    FirstUtil.IsShowLog = BuildSecrets.IsDebugAccessCode(value);
                    break;
                case "isPlayMovie":
                    IsPlayMovie = DecimalOrKeep(key, value, IsPlayMovie);
                    break;
                case "nocheck":
                    FirstUtil.noCheck = DecimalOrKeep(key, value, FirstUtil.noCheck);
                    break;
            }
        }
    }

    // A value that is not a decimal integer is malformed: it changes nothing and is said once.
    private static int DecimalOrKeep(string key, string value, int current)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return number;
        EngineConsole.Warning($"LAUNCH: {FileName} key \"{key}\" has the value \"{BuildSecrets.ForLog(value)}\", not a decimal integer; keeping {current}");
        return current;
    }
}
