namespace Engine.Diagnostics;

/// <summary>
/// The engine's console: every subsystem's lines go to standard output (errors
/// and exceptions to standard error) and to the <see cref="LineWritten"/>
/// listeners, which is how report senders hear of errors. An error printed
/// already is not printed again but counted (listeners still hear every one).
/// Safe from any thread; listeners are called on the writing thread.
/// </summary>
public static class EngineConsole
{
    private static readonly object PrintLock = new();
    private static readonly RepeatFolder Repeats = new();

    // A world started afresh (a new run in the same process, or a test) counts its own repeats.
    static EngineConsole() => Core.World.Restarted += FlushRepeats;

    /// <summary>Called with the channel, the text and a stack trace (empty when none).</summary>
    public static event Action<ConsoleChannel, string, string>? LineWritten;

    /// <summary>Called with every exception written, before its line, so hosts can tell what kind of failure it was.</summary>
    public static event Action<Exception>? ExceptionWritten;

    /// <summary>Where log lines are printed (standard output unless a test takes it).</summary>
    internal static TextWriter? OutOverride { get; set; }

    /// <summary>Where error lines are printed (standard error unless a test takes it).</summary>
    internal static TextWriter? ErrorOverride { get; set; }

    /// <summary>When false, nothing is printed (listeners still hear every line).</summary>
    public static bool Echo { get; set; } = true;

    /// <summary>The least important lines printed; listeners hear every line whatever the level.</summary>
    public static ConsoleLevel Level { get; set; } = ConsoleLevel.Info;

    /// <summary>Whether a line of <paramref name="level"/> is printed, so callers can skip building detail nobody sees.</summary>
    public static bool Prints(ConsoleLevel level) => Echo && level >= Level;

    /// <summary>A detail line: on the log channel, printed only at <see cref="ConsoleLevel.Debug"/>.</summary>
    public static void Debug(string text) => Write(ConsoleChannel.Log, text, "", ConsoleLevel.Debug);

    public static void Log(string text) => Write(ConsoleChannel.Log, text, "");

    public static void Warning(string text) => Write(ConsoleChannel.Warning, text, "");

    public static void Error(string text) => Write(ConsoleChannel.Error, text, Environment.StackTrace);

    public static void Assert(string text) => Write(ConsoleChannel.Assert, text, Environment.StackTrace);

    public static void Exception(Exception e)
    {
        ExceptionWritten?.Invoke(e);
        Write(ConsoleChannel.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");
    }

    /// <summary>Prints how often each folded error came in all; called when a run ends.</summary>
    public static void FlushRepeats()
    {
        lock (PrintLock)
            foreach (var note in Repeats.Flush())
                (ErrorOverride ?? Console.Error).WriteLine(note);
    }

    public static void Write(ConsoleChannel channel, string text, string stackTrace) =>
        Write(channel, text, stackTrace, LevelOf(channel));

    public static void Write(ConsoleChannel channel, string text, string stackTrace, ConsoleLevel level)
    {
        if (Prints(level))
        {
            var toError = channel is ConsoleChannel.Error or ConsoleChannel.Exception or ConsoleChannel.Assert;
            // An exception's stack is for developers: printed with it only when the detail is asked for.
            var withStack = channel == ConsoleChannel.Exception && stackTrace.Length > 0 && Level == ConsoleLevel.Debug;
            var line = withStack ? text + "\n" + stackTrace : text;
            lock (PrintLock)
            {
                var writer = toError ? ErrorOverride ?? Console.Error : OutOverride ?? Console.Out;
                string? note = null;
                if (!toError || Repeats.Admit(line, out note)) writer.WriteLine(line);
                else if (note != null) writer.WriteLine(note);
            }
        }
        LineWritten?.Invoke(channel, text, stackTrace);
    }

    private static ConsoleLevel LevelOf(ConsoleChannel channel) => channel switch
    {
        ConsoleChannel.Log => ConsoleLevel.Info,
        ConsoleChannel.Warning => ConsoleLevel.Warning,
        _ => ConsoleLevel.Error,
    };
}
