namespace Framework.Platform;

/// <summary>
/// The engine's Android player class, whose static field "currentActivity" holds
/// the activity the game runs in. Every Java call on the activity starts here.
/// </summary>
public static class AndroidPlayer
{
    public const string ClassName = "org.rpgclient.engine.PlayerActivity";
    public const string CurrentActivityField = "currentActivity";

    /// <summary>The current activity; throws when the process has no Java side or no activity.</summary>
    public static IJavaObject CurrentActivity()
    {
        var bridge = JavaBridge.Current ?? throw new InvalidOperationException("no Java bridge in this process");
        return bridge.FindClass(ClassName).GetStatic<IJavaObject?>(CurrentActivityField)
               ?? throw new InvalidOperationException(ClassName + "." + CurrentActivityField + " is not set");
    }
}
