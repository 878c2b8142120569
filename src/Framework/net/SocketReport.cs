using Framework.Diag;

namespace Framework.Net;

/// <summary>
/// Where the socket transport's error records go. The game's report queue and
/// the crash-report agent are not in this build yet, so every record is written
/// to the log as a record line; this is the one place to point at them.
/// </summary>
internal static class SocketReport
{
    /// <summary>An error record of <paramref name="recordType"/>; with <paramref name="repeat"/> false the queue sends each text once per run.</summary>
    internal static void Error(string recordType, string text, bool repeat) =>
        Log.Record("Report " + recordType + ": " + text);

    /// <summary>An exception record: the message and stack text in the record format of the report queue.</summary>
    internal static void Exception(string recordType, string stackTrace, string message) =>
        Error(recordType, string.Format("Message:{0} Stack:{1}", message, stackTrace), false);

    /// <summary>A handled-exception report to the crash-report agent.</summary>
    internal static void HandledException(string name, string message, string stackTrace) =>
        Log.Record("Crash report " + name + ": " + message + (stackTrace == message ? "" : " " + stackTrace));
}
