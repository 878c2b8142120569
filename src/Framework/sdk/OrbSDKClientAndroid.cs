/*
 * Forwards SDK calls to static methods of a Java class that is looked up once, at construction.
 * The class name comes from the build settings and the bridge from JavaBridge.Current. The three
 * overrides all go through Call, which turns a failure into an error line and a default result.
 */
using Framework.Platform;

namespace OrbSDK;

/// <summary>
/// The Android client: static calls "invoke", "isSupport" and
/// "setCallbackDefault" on the SDK's Java bridge class, whose name is the
/// build setting <see cref="BRIDGE_CLASS_SETTING"/>. Java errors become
/// error lines and a none or false result.
/// </summary>
public class OrbSDKClientAndroid : OrbClient
{
    public const string BRIDGE_CLASS_SETTING = "sdkJavaBridgeClass";

    private readonly IJavaClass? mJavaBridgeClass;

    public OrbSDKClientAndroid() : this(JavaBridge.Current, ConfiguredClassName())
    {
    }

    /// <summary>
    /// A failed lookup leaves the field null instead of throwing: OrbSDKApi creates the client in a
    /// static initializer, where an exception would make that type unusable for the whole run.
    /// </summary>
    public OrbSDKClientAndroid(IJavaBridge? bridge, string className)
    {
        try
        {
            if (bridge == null) throw new InvalidOperationException("no Java bridge in this process");
            mJavaBridgeClass = bridge.FindClass(className);
        }
        catch (Exception e)
        {
            OrbUtil.LogError("Android class not found: " + className + " (" + e.Message + ")");
        }
    }

    public override string? invoke(string apiName, string jsonStr) =>
        Call<string?>("invoke(" + apiName + ",...)", "invoke", apiName, jsonStr);

    public override bool isSupport(string apiName) => Call<bool>("isSupport(" + apiName + ")", "isSupport", apiName);

    public override bool setCallbackDefault(string callbackFuncName, string callbackObjectName) =>
        Call<bool>("setCallbackDefault(" + callbackFuncName + "," + callbackObjectName + ")", "setCallbackDefault", callbackFuncName, callbackObjectName);

    /// <summary>
    /// Runs as a constructor argument, before the try in the constructor body, so it must catch
    /// unreadable settings itself.
    /// </summary>
    private static string ConfiguredClassName()
    {
        try
        {
            return BuildSettings.Current.GetString(BRIDGE_CLASS_SETTING, "");
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            OrbUtil.LogError("no bridge class name, the build settings cannot be read: " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// Without a bridge class each call logs again and returns null for a string or false for a
    /// bool. The label in what omits the JSON parameter, which keeps that text out of the label.
    /// </summary>
    private T? Call<T>(string what, string method, params object?[] args)
    {
        try
        {
            if (mJavaBridgeClass == null) throw new InvalidOperationException("the bridge class was not found");
            return mJavaBridgeClass.CallStatic<T>(method, args);
        }
        catch (Exception e)
        {
            OrbUtil.LogError(what + " " + e.Message);
            return default;
        }
    }
}
