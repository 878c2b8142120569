using System.Text;
using Engine.Core;
using Engine.Diagnostics;

namespace Desktop.Native;

/// <summary>
/// A development command: lines on standard input ("METHOD TEXT", for example "IosBackCSharp InitSdkOrb;7")
/// become native messages to the launcher's object, delivered on the main thread as a device's would be.
/// Only the four native message names are accepted; a line longer than <see cref="MaxLineChars"/> is refused.
/// </summary>
public sealed class NativeInput
{
    public const int MaxLineChars = 64 * 1024;

    public static readonly string[] Methods = ["AndroidBackCSharp", "AndroidBackLua", "IosBackCSharp", "IosBackLua"];

    private readonly TextReader _input;
    private readonly string _objectName;

    public NativeInput(TextReader input, string objectName)
    {
        _input = input;
        _objectName = objectName;
    }

    /// <summary>Reads standard input on a background thread until it ends.</summary>
    public static void StartOnStandardInput(string objectName)
    {
        var reader = new NativeInput(Console.In, objectName);
        new Thread(reader.ReadToEnd) { IsBackground = true, Name = "native messages from standard input" }.Start();
    }

    /// <summary>Posts a message for every accepted line until the input ends.</summary>
    public void ReadToEnd()
    {
        while (ReadLine(out var tooLong) is { } line)
        {
            if (tooLong) EngineConsole.Warning($"NATIVE: a line longer than {MaxLineChars} characters was refused");
            else if (line.Length > 0) Send(line);
        }
    }

    private void Send(string line)
    {
        var space = line.IndexOf(' ');
        var method = space < 0 ? line : line[..space];
        var text = space < 0 ? "" : line[(space + 1)..];
        if (!Methods.Contains(method, StringComparer.Ordinal))
        {
            EngineConsole.Warning($"NATIVE: \"{method}\" is not a native message; use one of {string.Join(", ", Methods)} followed by its text");
            return;
        }
        EngineConsole.Log($"NATIVE: {_objectName}.{method}(\"{text}\")");
        World.PostMessage(_objectName, method, text);
    }

    /// <summary>The next line without its end, or null at the end of the input; an over-long line is skipped whole.</summary>
    private string? ReadLine(out bool tooLong)
    {
        tooLong = false;
        var line = new StringBuilder();
        int c;
        while ((c = _input.Read()) >= 0 && c != '\n')
        {
            if (line.Length < MaxLineChars) line.Append((char)c);
            else tooLong = true;
        }
        if (c < 0 && line.Length == 0 && !tooLong) return null;
        return line.ToString().TrimEnd('\r');
    }
}
