using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua.Binding;

/// <summary>
/// Turns a fault inside a host call into a Lua error: the script's position, a
/// clear message naming the member, then the Lua traceback, so the script can
/// catch it with pcall and an uncaught one is reported like any script error.
/// </summary>
/// <remarks>
/// Raising a Lua error from managed code unwinds past managed frames, which the
/// runtime does not survive for long. So a bound function never raises: it
/// returns the binder's failure mark and the message, and the small Lua function
/// that wraps it raises the error in Lua.
/// </remarks>
public static class ScriptFault
{
    // Level 0 is the bound function, 1 its Lua wrapper, 2 the script that called it.
    private const int ScriptLevel = 2;

    public static string Describe(string member, Exception e) => e switch
    {
        ScriptCallException call => call.Message,
        ScriptException script => script.Message,
        ObjectDisposedException => $"{member}: the object was destroyed ({e.Message})",
        _ => $"{member}: {e.GetType().Name}: {e.Message}",
    };

    /// <summary>Pushes the failure mark and the message with its traceback; returns their count.</summary>
    public static int Fail(LuaState l, string member, Exception e) => Fail(l, Describe(member, e));

    public static int Fail(LuaState l, string message)
    {
        ScriptBinder.Of(l).PushFailureMark(l);
        l.Where(ScriptLevel);
        l.PushString(message);
        l.Concat(2);
        l.Traceback(l, l.ToString(-1, false), ScriptLevel);
        l.Remove(-2);
        return 2;
    }
}
