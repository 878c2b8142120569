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
    // NLua's metamethods raise their failures from managed code; each is replaced by
    // the same work done through an entry that answers with the failure mark instead.
    private const string Glue = """
        local safe, nlnewindex, check, fail, call, member, classGet, classSet, construct, objectSet = ...
        local registry, getmetatable, error = debug.getregistry(), getmetatable, error
        local function guard(o, k)
          local mark, message = check(o, k)
          if mark == fail then error(message, 0) end
        end
        local objectIndex = registry.luaNet_indexfunction
        for i = 1, 16 do
          local name, env = debug.getupvalue(objectIndex, i)
          if name == nil then break end
          if name == '_ENV' and env.get_object_member then env.get_object_member = safe(member) break end
        end
        objectSet = safe(objectSet)
        registry.__binding_newindex = objectSet
        -- NLua makes an object type's metatable on first use; its assignment is swapped on the first lookup.
        registry.luaNet_indexfunction = function(o, k)
          local meta = getmetatable(o)
          if meta.__newindex == nlnewindex then meta.__newindex = objectSet end
          local cached = meta.cache[k]
          if cached ~= nil then return cached end
          guard(o, k)
          return objectIndex(o, k)
        end
        local classMeta = registry.luaNet_class
        local classIndex = safe(classGet)
        classMeta.__index = function(t, k) guard(t, k) return classIndex(t, k) end
        classMeta.__newindex = safe(classSet)
        classMeta.__call = safe(construct)
        registry.luaNet_function.__call = safe(call)
        """;

    private readonly Dictionary<(Type, string), bool> _generic = new();
    private readonly LuaFunction _guard;
    private readonly LuaFunction _call;
    private readonly LuaFunction[] _metamethods;
    private readonly ScriptBinder _binder;

    internal ReflectiveGuard(ScriptBinder binder)
    {
        _binder = binder;
        _guard = Guard;
        _call = Call;
        binder.Keep(_guard);
        binder.Keep(_call);
        // NLua's own bodies of these metamethods, each of which reports a failure by leaving an exception on top.
        var meta = binder.MetaFunctions;
        _metamethods = new[] { "GetMethodInternal", "GetClassMethodInternal", "SetClassFieldOrPropertyInternal", "CallConstructorInternal", "SetFieldOrPropertyInternal" }
            .Select(name => Safe(meta.GetType().GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance, [typeof(LuaState)])!
                .CreateDelegate<Func<LuaState, int>>(meta), name))
            .ToArray();
        foreach (var m in _metamethods) binder.Keep(m);
    }

    private LuaFunction Safe(Func<LuaState, int> body, string name) => state =>
    {
        var l = ScriptBinder.StateOf(state);
        try
        {
            return Reported(l, body(l));
        }
        catch (Exception e)
        {
            return ScriptFault.Fail(l, name, e);
        }
    };

    /// <summary>The results of an NLua body, or the failure mark when it left an exception on top.</summary>
    private int Reported(LuaState l, int results)
    {
        if (results <= 0 || _binder.PeekObject(l, -1) is not NLua.Exceptions.LuaScriptException failure) return results;
        return ScriptFault.Fail(l, failure.InnerException is { } inner ? $"{inner.GetType().Name}: {inner.Message}" : Plain(failure.Message));
    }

    internal void Install()
    {
        var l = _binder.State;
        if (l.LoadString(Glue, "=guard") != LuaStatus.OK) throw new ScriptException(l.ToString(-1, false));
        _binder.PushGuard(l);
        // The assignment metamethod NLua gives every object type, seen on a plain object.
        _binder.PushObject(l, new object());
        l.GetMetaTable(-1);
        l.GetField(-1, "__newindex");
        l.Replace(-3);
        l.Pop(1);
        l.PushCFunction(_guard);
        _binder.PushFailureMark(l);
        l.PushCFunction(_call);
        foreach (var m in _metamethods) l.PushCFunction(m);
        if (l.PCall(5 + _metamethods.Length, 0, 0) != LuaStatus.OK) throw new ScriptException(l.ToString(-1, false));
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
            return Reported(l, method(state));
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
