using Framework.Diag;

namespace Framework.Resources;

/// <summary>How the resource manager reports: through the game's report sender (codes of <see cref="RecordType"/>).</summary>
internal static class ResourceReport
{
    public static void Send(int type, string text) => RecordMsg.Error(type, text);

    /// <summary>Writes the text to the error log, then reports it.</summary>
    public static void LogAndSend(int type, string text)
    {
        Log.Error(text);
        Send(type, text);
    }
}
