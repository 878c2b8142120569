using System.Reflection;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua.Binding;

/// <summary>
/// Makes NLua's reflective path as safe as the generated one. Looking up a
/// generic method whose type arguments a script cannot give raises a Lua error
/// (NLua fails there outside its own error handling, which would end the
/// process; each type and name is checked once). A reflective method call that
/// fails comes back as the failure mark with the host's own message, raised in
/// Lua, instead of NLua raising it from managed code (see <see cref="ScriptFault"/>).
/// </summary>
internal sealed class ReflectiveGuard
{
    private const string Glue = """
        local check, fail, call = ...
        local registry, getmetatable, error = debug.getregistry(), getmetatable, error
        local function guard(o, k)
          local mark, message = check(o, k)
          if mark == fail then error(message, 0) end
        end
        local objectIndex = registry.luaNet_indexfunction
        registry.luaNet_indexfunction = function(o, k)
          local cached = getmetatable(o).cache[k]
          if cached ~= nil then return cached end
          guard(o, k)
          return objectIndex(o, k)
        end
        local classMeta = registry.luaNet_class
        local classIndex = classMeta.__index
        classMeta.__index = function(t, k) guard(t, k) return classIndex(t, k) end
        local function pass(r, e, ...)
          if r == fail then error(e, 0) end
          return r, e, ...
        end
        registry.luaNet_function.__call = function(...) return pass(call(...)) end
        """;

    private readonly Dictionary<(Type, string), bool> _generic = new();
    private readonly LuaFunction _guard;
    private readonly LuaFunction _call;
    private readonly ScriptBinder _binder;

    internal ReflectiveGuard(ScriptBinder binder)
    {
        _binder = binder;
        _guard = Guard;
        _call = Call;
        binder.Keep(_guard);
        binder.Keep(_call);
    }

    internal void Install()
    {
        var l = _binder.State;
        if (l.LoadString(Glue, "=guard") != LuaStatus.OK) throw new ScriptException(l.ToString(-1, false));
        l.PushCFunction(_guard);
        _binder.PushFailureMark(l);
        l.PushCFunction(_call);
        if (l.PCall(3, 0, 0) != LuaStatus.OK) throw new ScriptException(l.ToString(-1, false));
    }

    private int Guard(IntPtr state)
    {
        var l = LuaState.FromIntPtr(state);
        try
        {
            if (l.Type(2) != LuaType.String) return 0;
            var target = _binder.PeekObject(l, 1);
            var type = target is NLua.ProxyType proxy ? proxy.UnderlyingSystemType : target?.GetType();
            var name = l.ToString(2, false);
            if (type == null || !IsGenericOnly(type, name)) return 0;
            return ScriptFault.Fail(l, $"{type.Name}.{name} is a generic method; scripts cannot give its type argument");
        }
        catch (Exception e)
        {
            return ScriptFault.Fail(l, "member lookup", e);
        }
    }

    // Stack: [method object][arguments...]. The method runs as NLua would run it; a failure
    // it reports (an exception object left on top) is answered with the failure mark.
    private int Call(IntPtr state)
    {
        var l = ScriptBinder.StateOf(state);
        try
        {
            if (_binder.PeekObject(l, 1) is not LuaFunction method) return ScriptFault.Fail(l, "attempt to call a host value that is not a method");
            l.Remove(1);
            var results = method(state);
            if (results <= 0 || _binder.PeekObject(l, -1) is not NLua.Exceptions.LuaScriptException failure) return results;
            return ScriptFault.Fail(l, failure.InnerException is { } inner ? $"{inner.GetType().Name}: {inner.Message}" : Plain(failure.Message));
        }
        catch (Exception e)
        {
            return ScriptFault.Fail(l, "host method", e);
        }
    }

    // NLua's own message carries its position and traceback; the failure gets them afresh.
    private static string Plain(string message)
    {
        var line = message.Split('\n')[0];
        return System.Text.RegularExpressions.Regex.Replace(line, @"^[^\n]*?:\d+: ", "");
    }

    private bool IsGenericOnly(Type type, string name)
    {
        if (_generic.TryGetValue((type, name), out var known)) return known;
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .Where(m => m.Name == name).ToArray();
        // NLua can only infer a type argument that is the exact type of a parameter.
        var genericOnly = methods.Length > 0 && methods.All(m => m.IsGenericMethodDefinition &&
            m.GetGenericArguments().Any(t => m.GetParameters().All(p => p.ParameterType != t)));
        _generic[(type, name)] = genericOnly;
        return genericOnly;
    }
}
