using System.Text;

namespace Services.Collect;

/// <summary>
/// What makes two reports "the same error" on the reports page: the code and
/// the message's first line with its numbers, hexadecimal runs and quoted
/// values blurred, so that one fault seen with other ids, sizes or paths
/// groups into one row.
/// </summary>
public static class ErrorSignature
{
    public const int MaxLength = 160;

    public static string Of(int code, string message)
    {
        var line = FirstLine(message);
        var text = new StringBuilder(Math.Min(line.Length, MaxLength) + 12);
        text.Append(code).Append(": ");
        for (var i = 0; i < line.Length && text.Length < MaxLength; i++)
        {
            var c = line[i];
            if (char.IsAsciiDigit(c) || (IsHexRunStart(line, i)))
            {
                text.Append('#');
                while (i + 1 < line.Length && char.IsAsciiHexDigit(line[i + 1])) i++;
            }
            else if (c is '"' or '\'')
            {
                var end = line.IndexOf(c, i + 1);
                if (end < 0) { text.Append(c); continue; }
                text.Append(c).Append('…').Append(c);
                i = end;
            }
            else
            {
                text.Append(char.IsWhiteSpace(c) ? ' ' : c);
            }
        }
        return text.ToString().TrimEnd();
    }

    private static string FirstLine(string message)
    {
        foreach (var line in message.AsSpan().EnumerateLines())
        {
            var trimmed = line.Trim();
            if (!trimmed.IsEmpty) return trimmed.ToString();
        }
        return "";
    }

    // A run of eight or more hexadecimal digits that starts a word: a hash, an address or an id.
    private static bool IsHexRunStart(string line, int i)
    {
        if (i > 0 && char.IsAsciiLetterOrDigit(line[i - 1])) return false;
        var n = 0;
        while (i + n < line.Length && char.IsAsciiHexDigit(line[i + n])) n++;
        return n >= 8 && (i + n == line.Length || !char.IsAsciiLetterOrDigit(line[i + n]));
    }
}
