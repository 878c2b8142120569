namespace Engine.Platform;

/// <summary>
/// The "--help" text of a command-line program: its usage line, then every
/// option on a line of its own with what it means, the meanings in one column.
/// </summary>
public static class OptionHelp
{
    public static string Format(string usage, IEnumerable<(string Option, string Meaning)> options)
    {
        var list = options.ToList();
        var width = list.Count == 0 ? 0 : list.Max(o => o.Option.Length);
        var lines = new List<string> { usage, "" };
        lines.AddRange(list.Select(o => "  " + o.Option.PadRight(width) + "  " + o.Meaning));
        return string.Join(Environment.NewLine, lines);
    }
}
