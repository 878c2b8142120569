using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua.Binding;

public sealed partial class ScriptBinder
{
    // The class table answers its static functions as plain fields; properties go through
    // its getters and setters; anything else (constructors, enums, members the generator
    // left out) passes to NLua's reflective proxy of the same type. An object's metatable
    // answers bound methods, then bound properties, then NLua's own lookup.
    // A bound function answers a fault with the failure mark and a message; these
    // wrappers raise it as a Lua error, so no error unwinds through managed code.
    private const string Glue = """
        local fail = ...
        local rawget, setmetatable, error = rawget, setmetatable, error
        -- Passes the results on exactly (their count too), or raises the failure.
        local function pass(...)
          local r, e = ...
          if r == fail then error(e, 0) end
          return ...
        end
        local function guard(f)
          return function(...) return pass(f(...)) end
        end
        -- Functions known to give no result or one skip the general pass.
        local function guard0(f)
          return function(...)
            local r, e = f(...)
            if r == fail then error(e, 0) end
          end
        end
        local function guard1(f)
          return function(...)
            local r, e = f(...)
            if r == fail then error(e, 0) end
            return r
          end
        end
        local function wrapAll(t, counts)
          for k, f in pairs(t) do
            local n = counts[k]
            t[k] = n == 0 and guard0(f) or n == 1 and guard1(f) or guard(f)
          end
          return t
        end
        -- luanet.ctype takes a bound class as it takes the reflective proxy of the same type.
        local proxies = setmetatable({}, { __mode = 'k' })
        local ctype = luanet.ctype
        luanet.ctype = function(t) return ctype(proxies[t] or t) end
        local function makeClass(statics, counts, sget, sset, proxy)
          wrapAll(statics, counts)
          proxies[statics] = proxy
          return setmetatable(statics, {
            __index = function(_, k)
              local g = sget[k]
              if g == nil then return proxy[k] end
              local r, e = g()
              if r == fail then error(e, 0) end
              return r
            end,
            __newindex = function(_, k, v)
              local s = sset[k]
              if s == nil then proxy[k] = v return end
              local r, e = s(v)
              if r == fail then error(e, 0) end
            end,
            __call = function(_, ...) return proxy(...) end,
            __tostring = function() return tostring(proxy) end,
          })
        end
        local function makeMeta(meta, methods, counts, iget, iset)
          wrapAll(methods, counts)
          local nlindex = rawget(meta, '__index')
          local nlnewindex = debug.getregistry().__binding_newindex or rawget(meta, '__newindex')
          meta.__index = function(o, k)
            local m = methods[k]
            if m ~= nil then return m end
            local g = iget[k]
            if g == nil then return nlindex(o, k) end
            local r, e = g(o)
            if r == fail then error(e, 0) end
            return r
          end
          meta.__newindex = function(o, k, v)
            local s = iset[k]
            if s == nil then return nlnewindex(o, k, v) end
            local r, e = s(o, v)
            if r == fail then error(e, 0) end
          end
        end
        return makeClass, makeMeta, guard
        """;

    private readonly HashSet<Type> _installed = new();
    private int _failureReference;
    private int _guardReference;
    private int _makeClassReference;
    private int _makeMetaReference;
    private int _objectMetaReference;

    /// <summary>Types installed with generated bindings.</summary>
    public IReadOnlyCollection<Type> Installed => _installed;

    internal void Prepare()
    {
        var l = State;
        l.NewTable();
        _failureReference = l.Ref(LuaRegistry.Index);
        if (l.LoadString(Glue, "=binding") != LuaStatus.OK) throw new ScriptException(l.ToString(-1, false));
        PushFailureMark(l);
        if (l.PCall(1, 3, 0) != LuaStatus.OK) throw new ScriptException(l.ToString(-1, false));
        _guardReference = l.Ref(LuaRegistry.Index);
        _makeMetaReference = l.Ref(LuaRegistry.Index);
        _makeClassReference = l.Ref(LuaRegistry.Index);
    }

    internal void PrepareObjects()
    {
        var l = State;
        // The metatable NLua gives a plain object: bound types start from a copy of it.
        PushObject(l, new object());
        l.GetMetaTable(-1);
        _objectMetaReference = l.Ref(LuaRegistry.Index);
        l.Pop(1);
    }

    /// <summary>The unique value a bound function returns first when it failed.</summary>
    public void PushFailureMark(LuaState l) => l.RawGetInteger(LuaRegistry.Index, _failureReference);

    /// <summary>Pushes the Lua function that wraps a host function so that its failure mark is raised as a Lua error.</summary>
    internal void PushGuard(LuaState l) => l.RawGetInteger(LuaRegistry.Index, _guardReference);

    /// <summary>Pushes a host function wrapped so that its failure mark is raised as a Lua error.</summary>
    internal void PushGuarded(LuaState l, LuaFunction function)
    {
        Keep(function);
        l.RawGetInteger(LuaRegistry.Index, _guardReference);
        l.PushCFunction(function);
        l.Call(1, 1);
    }

    /// <summary>Starts the binding of one class; the generated code adds its members and installs it.</summary>
    public ScriptClass Class(Type type, string global) => new(type, global);

    internal bool IsInstalled(Type type) => _installed.Contains(type);

    internal void Install(ScriptClass c, ScriptVm vm)
    {
        vm.LoadAssemblyOf(c.Type);
        var l = State;
        l.RawGetInteger(LuaRegistry.Index, _makeClassReference);
        PushTable(c.Statics);
        PushCounts(c.StaticResults);
        PushTable(c.StaticGetters);
        PushTable(c.StaticSetters);
        vm.Run($"__binding_proxy = luanet.import_type('{c.Type.FullName}')", "=binding");
        l.GetGlobal("__binding_proxy");
        l.PushNil();
        l.SetGlobal("__binding_proxy");
        l.Call(5, 1);
        l.SetGlobal(c.Global);
        if (c.HasInstanceMembers) InstallMeta(c);
        _installed.Add(c.Type);
    }

    private void InstallMeta(ScriptClass c)
    {
        var l = State;
        l.RawGetInteger(LuaRegistry.Index, _makeMetaReference);
        l.NewTable();
        l.RawGetInteger(LuaRegistry.Index, _objectMetaReference);
        l.PushNil();
        while (l.Next(-2))
        {
            l.PushCopy(-2);
            l.Insert(-2);
            l.RawSet(-5);
        }
        l.Pop(1);
        l.NewTable();
        l.SetField(-2, "cache");
        l.PushString(c.Type.Name);
        l.SetField(-2, "__name");
        l.PushCopy(-1);
        l.SetField((int)LuaRegistry.Index, c.Type.AssemblyQualifiedName!);
        PushTable(c.Methods);
        PushCounts(c.MethodResults);
        PushTable(c.Getters);
        PushTable(c.Setters);
        l.Call(5, 0);
    }

    private void PushCounts(Dictionary<string, int> counts)
    {
        var l = State;
        l.CreateTable(0, counts.Count);
        foreach (var (name, count) in counts)
        {
            l.PushInteger(count);
            l.SetField(-2, name);
        }
    }

    private void PushTable(List<(string Name, LuaFunction Function)> members)
    {
        var l = State;
        l.CreateTable(0, members.Count);
        foreach (var (name, function) in members)
        {
            Keep(function);
            l.PushCFunction(function);
            l.SetField(-2, name);
        }
    }
}
