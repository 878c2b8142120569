using System.Globalization;
using System.Text;

namespace Services.Collect;

/// <summary>
/// Reads a report post's form body ("application/x-www-form-urlencoded"):
/// pairs "name=value" joined by "&amp;", values percent-encoded ("+" is a space).
/// Every one of the fifteen fields must appear exactly once; no other name is
/// allowed; numbers are plain decimal; texts are UTF-8 within their length
/// limits. An empty pair (the client's body starts with "&amp;") is skipped.
/// Anything else makes the whole body malformed, so nothing of it is stored.
/// </summary>
public static class ReportForm
{
    /// <summary>Longest message text, in characters (step logs and stack traces are long).</summary>
    public const int MaxMessageLength = 65536;

    /// <summary>Longest text of every other field, in characters.</summary>
    public const int MaxTextLength = 256;

    /// <summary>Field names in body order.</summary>
    public static readonly string[] FieldNames =
    [
        "server_id", "uid", "log_time", "code", "code_msg", "did", "device", "device_name",
        "game_version", "os", "os_version", "Mno", "Nm", "channel", "geo",
    ];

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Parses and checks a body; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(ReadOnlySpan<byte> body, out ReportFields? fields, out string error)
    {
        fields = null;
        var values = new string?[FieldNames.Length];
        var rest = body;
        while (true)
        {
            var end = rest.IndexOf((byte)'&');
            var pair = end < 0 ? rest : rest[..end];
            if (!pair.IsEmpty && !TryReadPair(pair, values, out error)) return false;
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }

        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] == null)
            {
                error = $"field \"{FieldNames[i]}\" is missing";
                return false;
            }
        }

        if (!TryInt(values, 0, out var serverId, out error) || !TryLong(values, 2, out var logTime, out error) ||
            !TryInt(values, 3, out var code, out error))
            return false;

        fields = new ReportFields(serverId, values[1]!, logTime, code, values[4]!, values[5]!, values[6]!, values[7]!,
            values[8]!, values[9]!, values[10]!, values[11]!, values[12]!, values[13]!, values[14]!);
        error = "";
        return true;
    }

    private static bool TryReadPair(ReadOnlySpan<byte> pair, string?[] values, out string error)
    {
        var equals = pair.IndexOf((byte)'=');
        if (equals < 0)
        {
            error = "a pair without \"=\"";
            return false;
        }
        if (!TryDecode(pair[..equals], out var name) || !TryDecode(pair[(equals + 1)..], out var value))
        {
            error = "a bad percent escape or a text that is not UTF-8";
            return false;
        }
        var index = Array.IndexOf(FieldNames, name);
        if (index < 0)
        {
            error = $"unknown field \"{Shorten(name)}\"";
            return false;
        }
        if (values[index] != null)
        {
            error = $"field \"{name}\" is given twice";
            return false;
        }
        var limit = name == "code_msg" ? MaxMessageLength : MaxTextLength;
        if (value.Length > limit)
        {
            error = $"field \"{name}\" is longer than {limit} characters";
            return false;
        }
        values[index] = value;
        error = "";
        return true;
    }

    // Percent-decodes into bytes first, so multi-byte characters split over escapes come out whole.
    private static bool TryDecode(ReadOnlySpan<byte> encoded, out string text)
    {
        text = "";
        var bytes = new byte[encoded.Length];
        var n = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var b = encoded[i];
            if (b == (byte)'+')
            {
                bytes[n++] = (byte)' ';
            }
            else if (b == (byte)'%')
            {
                if (i + 2 >= encoded.Length) return false;
                var high = HexValue(encoded[i + 1]);
                var low = HexValue(encoded[i + 2]);
                if (high < 0 || low < 0) return false;
                bytes[n++] = (byte)(high * 16 + low);
                i += 2;
            }
            else
            {
                bytes[n++] = b;
            }
        }
        try
        {
            text = StrictUtf8.GetString(bytes, 0, n);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    private static bool TryInt(string?[] values, int index, out int number, out string error)
    {
        var ok = int.TryParse(values[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
        error = ok ? "" : $"field \"{FieldNames[index]}\" is not a whole number";
        return ok;
    }

    private static bool TryLong(string?[] values, int index, out long number, out string error)
    {
        var ok = long.TryParse(values[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
        error = ok ? "" : $"field \"{FieldNames[index]}\" is not a whole number";
        return ok;
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
