using Framework.Platform.Lua.Binding;

namespace Framework.Host;

public static partial class LuaCallHostUtil
{
    private const string NoNativeSide = "the Android side is not available until the native bridge is present";

    /// <summary>Calls the Android side with one parameter text.</summary>
    public static void CallAndroidFunc(string funcParam) =>
        throw new ScriptCallException($"LuaCallHostUtil.CallAndroidFunc: {NoNativeSide}");

    /// <summary>Calls a named function of the Android side with parameters.</summary>
    public static void CallSpecialAndroidFunc(string funcName, object[] funcParam) =>
        throw new ScriptCallException($"LuaCallHostUtil.CallSpecialAndroidFunc: {NoNativeSide}");
}
