using Engine.Core;

namespace OrbSDK;

/// <summary>
/// The SDK facade of game code and scripts. Its first call sets up the scene
/// object that receives native callback messages; code that goes through
/// <see cref="OrbSDKApi{T}"/> directly does not.
/// </summary>
[Framework.Platform.ScriptVisible]
public partial class OrbSDK : OrbSDKApi<OrbSDKClient>
{
    public const string VERSION_ORBSDK = "3.1.6.7";

    /// <summary>Name of the scene object that receives callback messages.</summary>
    public static readonly string CALLBACK_OBJECT_NAME = "OrbBackObj:" + typeof(OrbSDKClient).FullName;

    public static bool hasInit;

    public static new string? invoke(string apiName) => invoke(apiName, null, null);

    public static new string? invoke(string apiName, OrbParam? param) => invoke(apiName, param, null);

    public static new string? invoke(string apiName, OrbBack? callback) => invoke(apiName, null, callback);

    public static new string? invoke(string apiName, OrbParam? param, OrbBack? callback)
    {
        EnsureCallbackHolder();
        return OrbSDKApi<OrbSDKClient>.invoke(apiName, param, callback);
    }

    public static new bool isSupport(string apiName)
    {
        EnsureCallbackHolder();
        return OrbSDKApi<OrbSDKClient>.isSupport(apiName);
    }

    // Also sets up again when the world lost the holder (its object was destroyed), since
    // the native side finds the holder by its object's name.
    private static void EnsureCallbackHolder()
    {
        if (hasInit && OrbCallbackHolder.Instance is { } holder && SceneObject.Find(CALLBACK_OBJECT_NAME) == holder.SceneObject) return;
        var owner = new SceneObject(CALLBACK_OBJECT_NAME);
        var created = owner.AddComponent<OrbCallbackHolder>();
        SceneObject.KeepAlive(owner);
        setCallbackDefault(created.OnCallbackOrb, CALLBACK_OBJECT_NAME);
        OrbCallbackHolder.Instance = created;
        hasInit = true;
    }
}
