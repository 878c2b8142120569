using Engine.Updates;

namespace UpdateWork;

public static partial class FirstResource
{
    public const string FileListName = "filelist.txt";
    public const string BaseFileListName = "basefilelist.txt";
    public const string HideModeFileListName = "batfilelist.txt";
    public const string VersionName = "version.txt";
    public const string PackVersionName = "packversion.txt";
    public const string InitPackName = "initPack.txt";
    public const string PriorityName = "Priority.txt";
    public const string CheckName = "check.txt";

    /// <summary>The longest text accepted as the server's "version.txt"; longer is an error page.</summary>
    public const int MaxServerVersionLength = 100;

    /// <summary>The announced version that means there is nothing to update.</summary>
    public const string NoUpdateVersion = "0";

    /// <summary>
    /// The version of a package or data-directory "version.txt": the value of its
    /// line "version=..." (key and value trimmed; the value is the second "=" piece), or "" when it has none.
    /// </summary>
    public static string ReadVersion(string? text)
    {
        var version = "";
        foreach (var (key, value) in LaunchConfig.ReadEntries(text))
            if (key == "version") version = value;
        return version;
    }

    /// <summary>The first line of a text ("" when it has none).</summary>
    public static string FirstLine(string? text)
    {
        var lines = FirstUtil.ReadAllLines(text);
        return lines.Length > 0 ? lines[0] : "";
    }

    /// <summary>
    /// Whether a server "version.txt" text can be a version: at most 100 characters, no "html" or
    /// "HTML", and a first line that, trimmed, has the form of the update tree's version folders.
    /// </summary>
    public static bool IsVersionText(string text) =>
        text.Length <= MaxServerVersionLength
        && !text.Contains("html", StringComparison.Ordinal) && !text.Contains("HTML", StringComparison.Ordinal)
        && VersionText.IsWellFormed(FirstLine(text).Trim());

    /// <summary>"initPack.txt" says the installed version's full list is present only when its whole text is "1".</summary>
    public static bool IsInitPackComplete(string? text) => text == "1";

    /// <summary>Versions compare ordinally, character by character (so "1.10" orders before "1.9").</summary>
    public static int CompareVersions(string a, string b) => string.CompareOrdinal(a, b);
}
