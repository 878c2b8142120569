using Engine.Diagnostics;
using Engine.Platform;

namespace Desktop;

/// <summary>The game program's options. Unknown options and missing values are errors, not guesses.</summary>
public sealed record CommandLine
{
    public string? DataDir { get; init; }
    public string? Package { get; init; }
    public bool Headless { get; init; }

    /// <summary>Headless frames go on without waiting for file and web work, as a window's do (a run of N frames may then differ).</summary>
    public bool FreeRun { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Scripts { get; init; }
    public string? Scene { get; init; }
    public string? ServerRoot { get; init; }
    public bool NoServices { get; init; }

    /// <summary>The port the local game server of this run listens on; null: the build settings' port.</summary>
    public int? GamePort { get; init; }

    /// <summary>The game's language (one of <see cref="GameLanguage.Known"/>); null: the one kept in the data folder.</summary>
    public string? Lang { get; init; }
    /// <summary>An update server of the tester's or studio's (main and backup host); no local update service is started.</summary>
    public string? UpdateUrl { get; init; }

    /// <summary>Development command: lines on standard input become native messages to the launcher's object.</summary>
    public bool NativeInput { get; init; }

    /// <summary>Prints when the first frame was done and the launcher handed over after the process started, and the peak memory at the end.</summary>
    public bool ReportStart { get; init; }
    /// <summary>Development and test switch: an input script whose steps drive the pointer (see Desktop.Scripted.InputStep).</summary>
    public string? Input { get; init; }

    /// <summary>KB/s per download of the local update server; null: the build settings' rate in a window, full speed headless.</summary>
    public int? UpdateRate { get; init; }

    /// <summary>How much the console shows; null: the build settings' level.</summary>
    public ConsoleLevel? LogLevel { get; init; }

    /// <summary>Development switch: script errors are also shown in the window, with their traceback.</summary>
    public bool ErrorOverlay { get; init; }

    /// <summary>The user asked for the option list; nothing else is done.</summary>
    public bool Help { get; init; }

    /// <summary>Every option, as the usage line and --help show it.</summary>
    public static readonly IReadOnlyList<(string Option, string Meaning)> Options =
    [
        ("--data-dir DIR", "writable data folder: installed copy, logs, preferences (default: the user's data folder)"),
        ("--package FILE", "the read-only package zip (default: packed/package.zip beside the program)"),
        ("--headless", "no window: fixed time step, nothing drawn"),
        ("--free-run", "headless frames do not wait for file and web work, as in a window (a run of N frames may then differ)"),
        ("--frames N", "quit cleanly after N frames; a script error then makes the exit code non-zero"),
        ("--screenshot FILE", "save the last frame as PNG (window only)"),
        ("--scripts DIR", "development: serve the scripts from a folder of .lua files and reload them when one changes"),
        ("--scene NAME", "open a desktop scene instead of the game (gallery: every UI widget)"),
        ("--server-root DIR", "the update tree the local update service serves (default: packed/server beside the program)"),
        ("--update-rate KBPS", "local update service rate per download, 0 for full speed (default: the build settings' rate in a window)"),
        ("--game-port PORT", "the local game server listens on PORT instead of the build settings' port (the served server list must name it)"),
        ("--no-services", "start no local service; the package's launch configuration is used as it is"),
        ("--update-url URL", "update from another server (main and backup host); no local update service is started"),
        ("--native-input", "development: each line on standard input, METHOD TEXT, is sent as a native message"),
        ("--lang LANG", "the game's language, cn or en, kept in the data folder for later runs (default cn)"),
        ("--log-level LEVEL", "console detail: debug, info (default), warning or error"),
        ("--verbose", "the same as --log-level debug: native library lines and host stacks too"),
        ("--error-overlay", "development: show script errors in the window with their traceback (on with --scripts)"),
        ("--report-start", "print when the first frame was done and the launcher handed over after the process started, and the peak memory at the end"),
        ("--input FILE", "development and tests: play a script of input steps (wait, click, type, key, screenshot, quit; see Desktop.Scripted.InputStep)"),
        ("--help", "print this list and exit"),
    ];

    public static string Usage => "usage: Desktop " + string.Join(' ', Options.Select(o => "[" + o.Option + "]"));

    public static string HelpText => OptionHelp.Format(Usage, Options);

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
                "--free-run" => result with { FreeRun = true },
                "--frames" => result with { Frames = PositiveInt(arg, Value()) },
                "--screenshot" => result with { Screenshot = Value() },
                "--scripts" => result with { Scripts = Value() },
                "--scene" => result with { Scene = Value() },
                "--server-root" => result with { ServerRoot = Value() },
                "--no-services" => result with { NoServices = true },
                "--game-port" => result with { GamePort = Port(arg, Value()) },
                "--native-input" => result with { NativeInput = true },
                "--report-start" => result with { ReportStart = true },
                "--input" => result with { Input = Value() },
                "--update-rate" => result with { UpdateRate = NonNegativeInt(arg, Value()) },
                "--log-level" => result with { LogLevel = Level(arg, Value()) },
                "--verbose" => result with { LogLevel = ConsoleLevel.Debug },
                "--error-overlay" => result with { ErrorOverlay = true },
                "--help" or "-h" => result with { Help = true },
                "--lang" => result with { Lang = Language(Value()) },
                "--update-url" => result with { UpdateUrl = UpdateUrlTemplate(Value()) },
                _ => throw new ArgumentException($"unknown option {arg}."),
            };
        }
        if (result.Help) return result;
        if ((result.ServerRoot != null || result.UpdateRate != null) && result.NoServices)
            throw new ArgumentException("--server-root and --update-rate are about the local update service; they cannot be used with --no-services.");
        if (result.GamePort != null && result.NoServices)
            throw new ArgumentException("--game-port is about the local game server; it cannot be used with --no-services.");
        if ((result.ServerRoot != null || result.UpdateRate != null) && result.UpdateUrl != null)
            throw new ArgumentException("--server-root and --update-rate are about the local update service; --update-url replaces it with another server.");
        if (result.Screenshot != null && result.Headless)
            throw new ArgumentException("--screenshot needs a window; it cannot be used with --headless.");
        return result;
    }

    /// <summary>A console level by its name (debug, info, warning, error), or null when the text names none.</summary>
    public static ConsoleLevel? LevelNamed(string text) =>
        Enum.TryParse<ConsoleLevel>(text, ignoreCase: true, out var level) && Enum.IsDefined(level) && !char.IsDigit(text[0]) ? level : null;

    private static ConsoleLevel Level(string option, string text) =>
        LevelNamed(text) ?? throw new ArgumentException($"{option} needs debug, info, warning or error, not \"{text}\".");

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

    private static int Port(string option, string text) =>
        int.TryParse(text, out var n) && n is > 0 and <= 65535 ? n : throw new ArgumentException($"{option} needs a port from 1 to 65535, not \"{text}\".");

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, out var n) && n > 0 ? n : throw new ArgumentException($"{option} needs a positive whole number, not \"{text}\".");
}
