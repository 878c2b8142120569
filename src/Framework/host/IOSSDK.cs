using Framework.Diag;

namespace Framework.Host;

/// <summary>
/// Calls into the iOS host application. This build has no iOS host, so the calls
/// reach nothing native; they are written to the debug log so their use still shows.
/// </summary>
public static class IOSSDK
{
    public static void Call(string funName, string[]? param = null) =>
        Log.Debug("IOSSDK.Call {0}({1}): no iOS host in this build", funName, string.Join(",", param ?? []));

    public static void iOSLog(string msg) => Log.Debug("IOSSDK.iOSLog {0}: no iOS host in this build", msg);
}
