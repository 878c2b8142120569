using Engine.Diagnostics;

namespace Framework.Diag;

/// <summary>
/// The game's logging facade. Console lines go through the engine console so
/// that report senders hear error and exception lines.
/// </summary>
public static class Log
{
    public const int TRACE = 5;
    public const int DEBUG = 6;
    public const int INFO = 7;
    public const int WARN = 8;
    public const int RECORD = 9;
    public const int EXCEPTION = 10;
    public const int ERROR = 11;

    public static int LogLevel = 5;
    public static bool IsGmShowLog;

    /// <summary>Whether the game setting turns logging on.</summary>
    public static bool IsShowLog { get; set; }

    public static void Debug(string message, params object[] args)
    {
        if (!IsShowLog && !IsGmShowLog) return;
        if (args.Length > 0) message = string.Format(message, args);
        EngineConsole.Log(DateTime.Now.ToString("HH:mm:ss") + "\t#" + message.TrimEnd());
    }

    public static void Debug(object obj) => Debug(obj?.ToString() ?? "null", []);

    public static void Warn(object message)
    {
        if (IsShowLog || IsGmShowLog) EngineConsole.Warning(DateTime.Now + "\t\t\t\t#" + message);
    }

    public static void Record(object message)
    {
        if (LogLevel <= RECORD) EngineConsole.Log(DateTime.Now + "\t\t\t\t#" + message);
    }

    public static void Exception(Exception exception)
    {
        if (LogLevel <= EXCEPTION) EngineConsole.Exception(exception);
    }

    public static void Error(object message)
    {
        if (LogLevel <= ERROR) EngineConsole.Error(message?.ToString() ?? "null");
    }
}
