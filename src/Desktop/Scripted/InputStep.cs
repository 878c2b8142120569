namespace Desktop.Scripted;

/// <summary>
/// One line of an input script: a verb and its arguments. NAME is an object's
/// name, a path from a root object ("A/B/C"), or a name prefix ending in "*"
/// (any such object; a click takes the last one in hierarchy order). Verbs: "wait NAME"
/// (an active object of that name exists), "waittext NAME TEXT" (its label shows
/// TEXT), "waitcount NAME N" (at least N such objects), "click NAME" (the primary button pressed and released on the object's
/// centre), "type TEXT" (typed as characters), "key NAME" (escape, enter, backspace, space, tab, an arrow: left, right, up, down, or w, a, s, d), "clickat X Y" (the same at a screen point), "screenshot FILE" (the
/// frame is saved as PNG when it ends, in a window), "quit".
/// </summary>
public sealed record InputStep(int Line, string Verb, string Target, string Text, float X, float Y)
{
    public static readonly string[] Verbs = ["wait", "waittext", "waitcount", "click", "type", "key", "clickat", "screenshot", "quit"];

    public override string ToString() => Verb switch
    {
        "clickat" => $"clickat {X} {Y}",
        "waittext" => $"waittext {Target} {Text}",
        "waitcount" => $"waitcount {Target} {X}",
        "screenshot" => $"screenshot {Text}",
        "type" => $"type {Text}",
        "key" => $"key {Target}",
        "quit" => "quit",
        _ => $"{Verb} {Target}",
    };

    /// <summary>The steps of a script text; blank lines and "#" comments are skipped. A bad line is an error naming it.</summary>
    public static List<InputStep> Parse(string text)
    {
        var steps = new List<InputStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0];
            string Arg(int n) => parts.Length > n ? parts[n] : throw new FormatException($"input script line {i + 1}: \"{verb}\" needs more arguments");
            steps.Add(verb switch
            {
                "wait" or "click" => new InputStep(i + 1, verb, Arg(1), "", 0, 0),
                "waittext" => new InputStep(i + 1, verb, Arg(1), Arg(2), 0, 0),
                "waitcount" => new InputStep(i + 1, verb, Arg(1), "", Number(Arg(2), i), 0),
                "screenshot" => new InputStep(i + 1, verb, "", line[verb.Length..].Trim() is { Length: > 0 } file ? file : Arg(1), 0, 0),
                "type" => new InputStep(i + 1, verb, "", line[verb.Length..].Trim() is { Length: > 0 } typed ? typed : Arg(1), 0, 0),
                "key" => Arg(1) is "escape" or "enter" or "backspace" or "space" or "tab" or "left" or "right" or "up" or "down" or "w" or "a" or "s" or "d"
                    ? new InputStep(i + 1, verb, Arg(1), "", 0, 0)
                    : throw new FormatException($"input script line {i + 1}: \"key\" takes escape, enter, backspace, space, tab, left, right, up, down, w, a, s or d, not \"{Arg(1)}\""),
                "clickat" => new InputStep(i + 1, verb, "", "", Number(Arg(1), i), Number(Arg(2), i)),
                "quit" => new InputStep(i + 1, verb, "", "", 0, 0),
                _ => throw new FormatException($"input script line {i + 1}: unknown step \"{verb}\" (known: {string.Join(", ", Verbs)})"),
            });
        }
        return steps;
    }

    private static float Number(string text, int index) =>
        float.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"input script line {index + 1}: \"{text}\" is not a number");
}
