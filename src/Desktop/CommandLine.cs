namespace Desktop;

/// <summary>The game program's options. Unknown options and missing values are errors, not guesses.</summary>
public sealed record CommandLine
{
    public string? DataDir { get; init; }
    public string? Package { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Scripts { get; init; }
    public string? Scene { get; init; }
    public string? ServerRoot { get; init; }
    public bool NoServices { get; init; }

    /// <summary>The game's language (one of <see cref="GameLanguage.Known"/>); null: the one kept in the data folder.</summary>
    public string? Lang { get; init; }
    /// <summary>An update server of the tester's or studio's (main and backup host); no local update service is started.</summary>
    public string? UpdateUrl { get; init; }

    /// <summary>Development command: lines on standard input become native messages to the launcher's object.</summary>
    public bool NativeInput { get; init; }

    /// <summary>Development and test switch: an input script whose steps drive the pointer (see Desktop.Scripted.InputStep).</summary>
    public string? Input { get; init; }

    /// <summary>KB/s per download of the local update server; null: the build settings' rate in a window, full speed headless.</summary>
    public int? UpdateRate { get; init; }

    public const string Usage =
        "usage: Desktop [--data-dir DIR] [--package FILE] [--headless] [--frames N] [--screenshot FILE] [--scripts DIR] [--scene NAME] [--server-root DIR] [--no-services] [--update-rate KBPS] [--update-url URL] [--native-input] [--lang cn|en] [--input FILE]";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the user.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{arg} needs a value.");
                return args[++i];
            }
            result = arg switch
            {
                "--data-dir" => result with { DataDir = Value() },
                "--package" => result with { Package = Value() },
                "--headless" => result with { Headless = true },
                "--frames" => result with { Frames = PositiveInt(arg, Value()) },
                "--screenshot" => result with { Screenshot = Value() },
                "--scripts" => result with { Scripts = Value() },
                "--scene" => result with { Scene = Value() },
                "--server-root" => result with { ServerRoot = Value() },
                "--no-services" => result with { NoServices = true },
                "--native-input" => result with { NativeInput = true },
                "--input" => result with { Input = Value() },
                "--update-rate" => result with { UpdateRate = NonNegativeInt(arg, Value()) },
                "--lang" => result with { Lang = Language(Value()) },
                "--update-url" => result with { UpdateUrl = UpdateUrlTemplate(Value()) },
                _ => throw new ArgumentException($"unknown option {arg}."),
            };
        }
        if ((result.ServerRoot != null || result.UpdateRate != null) && result.NoServices)
            throw new ArgumentException("--server-root and --update-rate are about the local update service; they cannot be used with --no-services.");
        if ((result.ServerRoot != null || result.UpdateRate != null) && result.UpdateUrl != null)
            throw new ArgumentException("--server-root and --update-rate are about the local update service; --update-url replaces it with another server.");
        if (result.Screenshot != null && result.Headless)
            throw new ArgumentException("--screenshot needs a window; it cannot be used with --headless.");
        return result;
    }

    /// <summary>
    /// An update URL template: an absolute http or https URL whose files lie below it, so it ends in "/".
    /// It may hold "{0}" for the cache stamp where the server ignores a path segment (as the local one does).
    /// </summary>
    private static string UpdateUrlTemplate(string text)
    {
        if (!Uri.TryCreate(text.Replace("{0}", "0", StringComparison.Ordinal), UriKind.Absolute, out var uri) ||
            uri.Scheme is not ("http" or "https") || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new ArgumentException($"--update-url needs an http or https URL without query, not \"{text}\".");
        return text.EndsWith('/') ? text : text + "/";
    }

    private static int NonNegativeInt(string option, string text) =>
        int.TryParse(text, out var n) && n >= 0 ? n : throw new ArgumentException($"{option} needs a whole number of 0 or more, not \"{text}\".");

    private static string Language(string text) =>
        GameLanguage.Known.Contains(text) ? text : throw new ArgumentException($"--lang needs one of {string.Join(", ", GameLanguage.Known)}, not \"{text}\".");

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, out var n) && n > 0 ? n : throw new ArgumentException($"{option} needs a positive whole number, not \"{text}\".");
}
