namespace Engine.Diagnostics;

/// <summary>
/// The engine's console: every subsystem's lines go to standard output (errors
/// and exceptions to standard error) and to the <see cref="LineWritten"/>
/// listeners, which is how report senders hear of errors. Safe from any thread;
/// listeners are called on the writing thread.
/// </summary>
public static class EngineConsole
{
    /// <summary>Called with the channel, the text and a stack trace (empty when none).</summary>
    public static event Action<ConsoleChannel, string, string>? LineWritten;

    /// <summary>When false, nothing is printed (listeners still hear every line).</summary>
    public static bool Echo { get; set; } = true;

    public static void Log(string text) => Write(ConsoleChannel.Log, text, "");

    public static void Warning(string text) => Write(ConsoleChannel.Warning, text, "");

    public static void Error(string text) => Write(ConsoleChannel.Error, text, Environment.StackTrace);

    public static void Assert(string text) => Write(ConsoleChannel.Assert, text, Environment.StackTrace);

    public static void Exception(Exception e) =>
        Write(ConsoleChannel.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    public static void Write(ConsoleChannel channel, string text, string stackTrace)
    {
        if (Echo)
        {
            var toError = channel is ConsoleChannel.Error or ConsoleChannel.Exception or ConsoleChannel.Assert;
            var writer = toError ? Console.Error : Console.Out;
            writer.WriteLine(channel == ConsoleChannel.Exception && stackTrace.Length > 0 ? text + "\n" + stackTrace : text);
        }
        LineWritten?.Invoke(channel, text, stackTrace);
    }
}
