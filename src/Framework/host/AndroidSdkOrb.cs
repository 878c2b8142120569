using System.Globalization;
using Framework.Diag;
using Framework.Platform;
using OrbSDK;

namespace Framework.Host;

/// <summary>
/// Java calls from the scripts to the current Android activity: "CallAndroidFunc"
/// with one text the scripts compose, or any method by name. Java errors are
/// logged and never reach the scripts. The activity is fetched on first use and kept.
/// </summary>
public sealed class AndroidSdkOrb : BaseSdk<AndroidSdkOrb>
{
    public const string CallAndroidFunc = "CallAndroidFunc";

    private IJavaObject? platformAndroidObject;

    /// <summary>Nothing to set up: the activity is fetched on the first call.</summary>
    public void InitSDK()
    {
    }

    public void InitAndroidObject() => platformAndroidObject ??= AndroidPlayer.CurrentActivity();

    public void CallSDKFun(string param)
    {
        Log.Debug("CallSDKFun param={0}", param);
        AndroidCall(CallAndroidFunc, [param]);
    }

    public void CallSpecialSDKFun(string funcName, object[]? param)
    {
        Log.Debug("CallSDKFun funcName={0},param={1}", funcName, GetParams(param));
        AndroidCall(funcName, param);
    }

    /// <summary>Calls the activity's method <paramref name="className"/> (the Java method name) with the arguments.</summary>
    public void AndroidCall(string className, object[]? param)
    {
        try
        {
            InitAndroidObject();
            platformAndroidObject!.Call(className, param ?? []);
        }
        catch (Exception e)
        {
            Log.Error("AndroidCall " + className + " failed: " + e.Message);
        }
    }

    /// <summary>The arguments' texts (numbers written the same on every machine) joined with ","; empty when there are none.</summary>
    public static string GetParams(object[]? param) =>
        param == null ? "" : string.Join(",", param.Select(p => Convert.ToString(p, CultureInfo.InvariantCulture)));
}
