namespace Engine.Diagnostics;

/// <summary>
/// Keeps an error that comes again and again (a script failing every frame)
/// from flooding the console: a text already printed is not printed again, and
/// its count is said when it reaches 10, 100, 1000 ... and once more at the end.
/// At most <see cref="Capacity"/> texts are remembered; others print as they come.
/// </summary>
internal sealed class RepeatFolder
{
    public const int Capacity = 256;
    private readonly Dictionary<string, int> _repeats = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether <paramref name="text"/> is new and should be printed; when it is a
    /// repeat, <paramref name="note"/> is a line to print instead (or null for none).
    /// </summary>
    public bool Admit(string text, out string? note)
    {
        note = null;
        if (!_repeats.TryGetValue(text, out var count))
        {
            if (_repeats.Count < Capacity) _repeats[text] = 0;
            return true;
        }
        _repeats[text] = ++count;
        if (IsPowerOfTen(count)) note = Note(text, count, "so far");
        return false;
    }

    /// <summary>The closing count of every text repeated since it was last counted aloud; forgets them all.</summary>
    public List<string> Flush()
    {
        var notes = _repeats.Where(r => r.Value > 0 && !IsPowerOfTen(r.Value)).Select(r => Note(r.Key, r.Value, "in all")).ToList();
        _repeats.Clear();
        return notes;
    }

    private static string Note(string text, int count, string when)
    {
        var firstLine = text.AsSpan();
        var end = firstLine.IndexOf('\n');
        if (end >= 0) firstLine = firstLine[..end];
        return $"(repeated {count} more {(count == 1 ? "time" : "times")} {when}: {firstLine.TrimEnd()})";
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}
