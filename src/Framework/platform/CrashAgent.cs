using Engine.Diagnostics;
using Framework.Diag;

namespace Framework.Platform;

/// <summary>
/// The crash-report agent, as a small layer of ours: started with the build's
/// application id, it catches exceptions nothing else caught, keeps the user
/// id the reports are filed under, and files handled-exception reports, each
/// to the log and to the launcher's report queue (code
/// <see cref="RecordType.SystemException"/>). Console lines reach the reports
/// through the game's sender, which listens to the console itself.
/// Callable from any thread.
/// </summary>
public static class CrashAgent
{
    private static readonly Lock Gate = new();
    private static volatile string _appId = "";
    private static volatile string _userId = "";
    private static bool _catching;

    /// <summary>How long a dying process waits for its last reports to go out.</summary>
    public static readonly TimeSpan LastReportsLimit = TimeSpan.FromSeconds(2);

    /// <summary>The application id the agent was started with; empty before.</summary>
    public static string AppId => _appId;

    /// <summary>The id reports are filed under (the device id the platform SDK gives).</summary>
    public static string UserId => _userId;

    public static bool IsStarted => _appId.Length > 0;

    /// <summary>Starts the agent; from now on handled-exception reports handed to <see cref="ReportSeam"/> reach it.</summary>
    public static void Start(string appId)
    {
        if (string.IsNullOrEmpty(appId))
        {
            EngineConsole.Warning("CRASH: no application id in the build settings; the crash-report agent stays off");
            return;
        }
        _appId = appId;
        ReportSeam.HandledException = ReportException;
    }

    /// <summary>Catches exceptions that would end the process, and task exceptions nobody observed; once per process.</summary>
    public static void CatchUnhandledExceptions()
    {
        lock (Gate)
        {
            if (_catching) return;
            _catching = true;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) => OnUnhandled(e.ExceptionObject as Exception, e.IsTerminating);
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            OnUnhandled(e.Exception, false);
            e.SetObserved();
        };
    }

    public static void SetUserId(string userId) => _userId = userId ?? "";

    /// <summary>Files a handled exception: a log line and a report in the launcher's queue.</summary>
    public static void ReportException(string name, string message, string stack)
    {
        if (!IsStarted) return;
        var text = $"Exception:{name} User:{_userId} Msg:{message} Stack:{stack}";
        // A plain line: the console forwarding would otherwise file the same report twice.
        Log.Record($"CRASH: {text}");
        FirstRecordMsg.Error(text, RecordType.SystemException);
    }

    private static void OnUnhandled(Exception? exception, bool terminating)
    {
        if (!IsStarted) return;
        var name = exception?.GetType().FullName ?? "unknown";
        ReportException(terminating ? "Unhandled " + name : name, exception?.Message ?? "", exception?.StackTrace ?? "");
        // A dying process gets its last reports out if the report service answers quickly.
        if (terminating && !ReportPump.Flush(LastReportsLimit))
            EngineConsole.Warning("CRASH: the process ends with reports unsent");
    }

    /// <summary>Stops filing (a test's fresh start); exception catching, once set up, stays.</summary>
    internal static void Reset()
    {
        _appId = "";
        _userId = "";
        ReportSeam.HandledException = null;
    }
}
