namespace Framework.Host;

public static partial class LuaCallHostUtil
{
    /// <summary>Calls the Android side's "CallAndroidFunc" with one parameter text.</summary>
    public static void CallAndroidFunc(string funcParam) => AndroidSdkOrb.Instance.CallSDKFun(funcParam);

    /// <summary>Calls a named method of the Android side with parameters.</summary>
    public static void CallSpecialAndroidFunc(string funcName, object[]? funcParam) =>
        AndroidSdkOrb.Instance.CallSpecialSDKFun(funcName, funcParam);
}
