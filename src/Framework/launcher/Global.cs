using Framework.Host;
using Framework.Platform;

namespace UpdateWork;

/// <summary>The versions boot copies from the launcher, for the scripts.</summary>
[ScriptVisible]
public sealed class Global : Singleton<Global>
{
    /// <summary>Installed resource version.</summary>
    public static string OutVersion = "";

    /// <summary>Package version.</summary>
    public static string PackVersion = "";

    /// <summary>Nothing is kept per game session here, so there is nothing to reset.</summary>
    public void ResetData()
    {
    }
}
