using System.Reflection;

namespace UpdateWork;

public sealed partial class UpdateWork
{
    private static readonly Dictionary<string, FieldInfo> LangFields =
        typeof(FirstLang).GetFields(BindingFlags.Public | BindingFlags.Static).ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>
    /// Fills <see cref="FirstLang"/> from a launch message file: "KEY=VALUE" lines,
    /// split at every "=" with empty pieces dropped (so a value keeps a single "="
    /// but a run of them becomes one); one piece skips the line; keys and values
    /// are not trimmed. Keys that name no text are ignored, texts without a line
    /// keep their value, and a key given twice takes its last line. An empty text changes nothing.
    /// </summary>
    public static void InitLang(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var line in FirstUtil.ReadAllLines(text))
        {
            var pieces = line.Split('=', StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length < 2) continue;
            if (LangFields.TryGetValue(pieces[0], out var field)) field.SetValue(null, string.Join('=', pieces, 1, pieces.Length - 1));
        }
    }
}
