using System.Globalization;
using System.Text;

namespace Framework.Resources;

/// <summary>
/// A small settings text of "key=value" lines ("gameDefine.txt"): load the
/// text, analyse it once, look values up by key, dispose of it. Keys and
/// values are kept exactly as written (no trimming, case-sensitive); lines
/// beginning with "#" are comments.
/// </summary>
public sealed class TxtConfig : IDisposable
{
    private static readonly char[] LineBreaks = ['\r', '\n'];

    private string? m_Data;
    private Dictionary<string, string>? m_mParamMap = new(StringComparer.Ordinal);

    /// <summary>Keeps <paramref name="texts"/> as the text to parse; a missing text keeps the previous one.</summary>
    public void Load(string? texts)
    {
        if (texts != null) m_Data = texts;
    }

    /// <summary>
    /// Parses the loaded text into the table; false when there is no text.
    /// A key on two lines throws <see cref="InvalidDataException"/>, keeping
    /// the entries read before that line.
    /// </summary>
    public bool Analyze()
    {
        var map = Map;
        if (string.IsNullOrEmpty(m_Data)) return false;
        map.Clear();
        foreach (var line in m_Data.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith('#')) continue;
            var pieces = line.Split('=', StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length < 2) continue;
            var value = pieces.Length == 2 ? pieces[1] : string.Join('=', pieces, 1, pieces.Length - 1);
            if (!map.TryAdd(pieces[0], value))
                throw new InvalidDataException($"The key \"{pieces[0]}\" occurs on more than one line.");
        }
        return true;
    }

    public string GetString(string name, string defaultValue) =>
        Map.TryGetValue(name, out var value) ? value : defaultValue;

    /// <summary>The value as a decimal int; <see cref="FormatException"/> when it is present but not a number.</summary>
    public int GetInt(string name, int defaultValue)
    {
        if (!Map.TryGetValue(name, out var value)) return defaultValue;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return number;
        throw new FormatException($"The value of \"{name}\" is not a decimal integer.");
    }

    public override string ToString()
    {
        var text = new StringBuilder("\n");
        foreach (var (key, value) in Map) text.Append(key).Append(" = ").Append(value).Append('\n');
        return text.ToString();
    }

    /// <summary>Empties the table and drops the text; the object is not used afterwards.</summary>
    public void dispose()
    {
        m_mParamMap?.Clear();
        m_mParamMap = null;
        m_Data = null;
    }

    void IDisposable.Dispose() => dispose();

    private Dictionary<string, string> Map => m_mParamMap ?? throw new ObjectDisposedException(nameof(TxtConfig));
}
