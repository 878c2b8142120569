namespace OrbSDK;

/// <summary>
/// The transport to the native platform SDK, one implementation per platform.
/// Native errors never escape: they become error lines and a none or false result.
/// </summary>
public abstract class OrbClient
{
    /// <summary>A synchronous call; the answer text (often JSON) or none.</summary>
    public abstract string? invoke(string apiName, string jsonStr);

    public abstract bool isSupport(string apiName);

    /// <summary>Tells the native side to deliver callback messages to the method <paramref name="callbackFuncName"/> of the scene object <paramref name="callbackObjectName"/>.</summary>
    public abstract bool setCallbackDefault(string callbackFuncName, string callbackObjectName);
}
