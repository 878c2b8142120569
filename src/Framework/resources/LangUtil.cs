using System.Text;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Widgets;
using Engine.Web;
using UpdateWork;

namespace Framework.Resources;

/// <summary>
/// Localized replacement after the fact: a translation table ("dict.dict") beside the
/// package data maps Chinese source texts to translated ones, and a folder of replacement
/// pictures ("replacePic") maps sprite and texture names to PNG files. Once <see cref="Init"/>
/// found the table, every script the loader serves has its Chinese string literals replaced
/// (never those of log calls), and templates handed to <see cref="HandlerTemplate"/> have
/// their texts and pictures swapped. Until then scripts are served as they are. Scripts reach it
/// through the binding layer's generic path. Main thread only.
/// </summary>
public static class LangUtil
{
    public const string TableName = "dict.dict";
    public const string PictureFolderName = "replacePic";
    public const string DuplicateKeyWarning = "键名为空或重复键名: ";

    /// <summary>A quoted literal on one line, not after "Log." on that line; group 1 is its content.</summary>
    public static readonly Regex replaceQuotes = new(@"(?<!Log\..*)(?<quotation>[""'])(.*?(?<!\\))\k<quotation>", RegexOptions.Compiled);

    /// <summary>One CJK ideograph (U+4E00 to U+9FA5).</summary>
    public static readonly Regex testHan = new("[一-龥]", RegexOptions.Compiled);

    private static Dictionary<string, string> _tranlateMap = new(StringComparer.Ordinal);
    private static Dictionary<string, string> arr = new(StringComparer.Ordinal);

    static LangUtil() => World.Restarted += Off;

    /// <summary>Scripts and texts pass through the translation table (it was found).</summary>
    public static bool IsHandler { get; set; }

    /// <summary>The replacement-picture folder was found.</summary>
    public static bool IsHandlerPic { get; set; }

    /// <summary>
    /// The package data folder the table and pictures are read from, ending in "/": a plain
    /// folder or a package URL. By default the package root; a build with several tables points
    /// it at the chosen language's folder before <see cref="Init"/>.
    /// </summary>
    public static string DataFolder { get; set; } = "";

    private static string Folder => DataFolder.Length > 0 ? DataFolder : PathForms.PackageRoot();

    /// <summary>Switches processing on for what is found: the table (<see cref="IsHandler"/>) and the picture folder (<see cref="IsHandlerPic"/>).</summary>
    public static void Init()
    {
        if (Exists(() => LocalResource.FileExists(Folder + TableName)))
        {
            _tranlateMap = GetTotalMap();
            arr = new(StringComparer.Ordinal);
            IsHandler = true;
        }
        if (Exists(() => LocalResource.FolderExists(Folder + PictureFolderName))) IsHandlerPic = true;
    }

    /// <summary>Reads the translation table: key TAB ... TAB value per line, "\n" written as backslash-n; the first of a key wins.</summary>
    public static Dictionary<string, string> GetTotalMap()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = Encoding.UTF8.GetString(LocalResource.ReadAllBytes(Folder + TableName, CancellationToken.None));
        foreach (var line in text.Split('\n'))
        {
            var row = line.TrimEnd('\r');
            if (row.Length == 0) continue;
            var fields = row.Split('\t');
            var key = fields[0].Replace("\\n", "\n", StringComparison.Ordinal);
            var value = fields.Length > 1 ? fields[^1].TrimEnd().Replace("\\n", "\n", StringComparison.Ordinal) : "";
            if (key.Length == 0 || !map.TryAdd(key, value)) EngineConsole.Warning(DuplicateKeyWarning + row);
        }
        return map;
    }

    /// <summary>The script text with its Chinese literals translated, as UTF-8.</summary>
    public static byte[] HandlerLua(string luaContent) => Encoding.UTF8.GetBytes(replaceQuotes.Replace(luaContent, MainReplace));

    /// <summary>The replacement of one literal: its translation in double quotes, or the literal as it was.</summary>
    public static string MainReplace(Match match)
    {
        var content = match.Groups[1].Value;
        if (arr.TryGetValue(content, out var done)) return '"' + done + '"';
        if (!testHan.IsMatch(content)) return match.Value;
        var trimmed = content.Trim();
        var translation = Lookup(content) ?? Lookup(WideCommas(content)) ?? Lookup(trimmed) ?? Lookup(WideCommas(trimmed))
            ?? Lookup(WideCommas(trimmed).Replace("\\n", "\n", StringComparison.Ordinal));
        if (translation == null) return match.Value;
        var written = translation.Replace("\n", "\\n", StringComparison.Ordinal);
        arr[content] = written;
        return '"' + written + '"';
    }

    /// <summary>Translates a template's texts (when the table is on) and swaps its pictures (when the folder is).</summary>
    public static void HandlerTemplate(SceneObject go)
    {
        if (IsHandler) HandlerText(go);
        if (IsHandlerPic) HandlerPic(go);
    }

    /// <summary>Sets the translation of every Chinese text and dropdown option on the object and below it, inactive ones included.</summary>
    public static void HandlerText(SceneObject go)
    {
        foreach (var text in go.GetComponentsInChildren<UIText>(includeInactive: true))
        {
            if (!testHan.IsMatch(text.Text)) continue;
            var source = text.Text.Replace("\r", "", StringComparison.Ordinal);
            var translation = Lookup(source) ?? Lookup(WideCommas(source));
            if (!string.IsNullOrEmpty(translation)) text.Text = translation;
        }
        foreach (var dropdown in go.GetComponentsInChildren<UIDropdown>(includeInactive: true))
        {
            foreach (var option in dropdown.Options)
            {
                if (!testHan.IsMatch(option.Text)) continue;
                var translation = Lookup(option.Text.Replace("\r", "", StringComparison.Ordinal));
                if (!string.IsNullOrEmpty(translation)) option.Text = translation;
            }
        }
    }

    /// <summary>Puts the replacement picture of its name on every image and raw image on the object and below it.</summary>
    public static void HandlerPic(SceneObject go)
    {
        foreach (var image in go.GetComponentsInChildren<UIImage>(includeInactive: true))
        {
            if (image.Sprite is not { } sprite) continue;
            if (Replacement(sprite.Name) is { } texture)
            {
                image.Sprite = Sprite.Whole(texture, sprite.Name).WithPivot(new System.Numerics.Vector2(0.5f, 0.5f));
                image.SetNativeSize();
            }
            EngineConsole.Log($"LangUtil: {go.Name} image {image.SceneObject.Name} sprite {image.Sprite?.Name}");
        }
        foreach (var raw in go.GetComponentsInChildren<UIRawImage>(includeInactive: true))
        {
            if (raw.Texture is { } old && Replacement(old.Name) is { } texture) raw.Texture = texture;
        }
    }

    // The named picture of the folder as a new RGBA texture of that name; null when there is none or it does not decode.
    private static Texture? Replacement(string name)
    {
        var file = Folder + PictureFolderName + "/" + name + ".png";
        try
        {
            if (!LocalResource.FileExists(file)) return null;
            return Texture.Decode(LocalResource.ReadAllBytes(file, CancellationToken.None), name);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"LangUtil: {file} cannot be used ({e.Message}); the picture stays");
            return null;
        }
    }

    private static string? Lookup(string text) => _tranlateMap.TryGetValue(text, out var found) ? found : null;

    private static string WideCommas(string text) => text.Replace(",", "，", StringComparison.Ordinal);

    // A table or folder that cannot be looked at counts as absent: processing stays off.
    private static bool Exists(Func<bool> check)
    {
        try
        {
            return check();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            EngineConsole.Warning($"LangUtil: {Folder} cannot be read ({e.Message}); no translation");
            return false;
        }
    }

    // A new run starts untranslated.
    private static void Off()
    {
        IsHandler = IsHandlerPic = false;
        _tranlateMap = new(StringComparer.Ordinal);
        arr = new(StringComparer.Ordinal);
    }
}
