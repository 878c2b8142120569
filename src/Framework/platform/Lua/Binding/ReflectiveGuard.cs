using System.Reflection;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua.Binding;

/// <summary>
/// Keeps NLua's reflective path from reaching a generic method whose type
/// arguments a script cannot give: NLua fails there outside its own error
/// handling, which would end the process. Looking such a member up raises a
/// Lua error instead. Each type and name is checked once.
/// </summary>
internal sealed class ReflectiveGuard
{
    private const string Glue = """
        local check, fail = ...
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
        """;

    private readonly Dictionary<(Type, string), bool> _generic = new();
    private readonly LuaFunction _guard;
    private readonly ScriptBinder _binder;

    internal ReflectiveGuard(ScriptBinder binder)
    {
        _binder = binder;
        _guard = Guard;
        binder.Keep(_guard);
    }

    internal void Install()
    {
        var l = _binder.State;
        if (l.LoadString(Glue, "=guard") != LuaStatus.OK) throw new ScriptException(l.ToString(-1, false));
        l.PushCFunction(_guard);
        _binder.PushFailureMark(l);
        if (l.PCall(2, 0, 0) != LuaStatus.OK) throw new ScriptException(l.ToString(-1, false));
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
