namespace Client;

public static partial class CProto
{
    /// <summary>
    /// The scripts' server-message slot. The script host is not in this build
    /// yet, so its receiver is set here; this is the one place that hands data
    /// frames over.
    /// </summary>
    internal static Action<byte[], byte>? ScriptListener;

    /// <summary>Hands a data frame's body, type byte first, with the connection's id to the scripts, if they listen.</summary>
    private static void DeliverToScripts(ReadOnlySpan<byte> body, byte socketType)
    {
        var listener = ScriptListener;
        if (listener != null) listener(body.ToArray(), socketType);
    }
}
