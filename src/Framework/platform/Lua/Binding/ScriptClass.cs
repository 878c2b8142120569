/*
 * Gathers the functions of one host class in six lists, split into static and instance members and
 * into calls, reads and writes, until ScriptVm.Install hands the object to the binder. The
 * registration methods append through Add and return the same object, so they chain; none of them
 * touches the Lua state.
 */
using KeraLua;

namespace Framework.Platform.Lua.Binding;

/// <summary>The generated members of one bound class, gathered before it is installed as a global.</summary>
public sealed class ScriptClass
{
    internal ScriptClass(Type type, string global)
    {
        Type = type;
        Global = global;
    }

    public Type Type { get; }

    public string Global { get; }

    internal List<(string Name, LuaFunction Function)> Statics { get; } = new();
    internal List<(string Name, LuaFunction Function)> StaticGetters { get; } = new();
    internal List<(string Name, LuaFunction Function)> StaticSetters { get; } = new();
    internal List<(string Name, LuaFunction Function)> Methods { get; } = new();
    internal List<(string Name, LuaFunction Function)> Getters { get; } = new();
    internal List<(string Name, LuaFunction Function)> Setters { get; } = new();

    /// <summary>How many results each static function and method gives (0 or 1), where all its forms agree.</summary>
    internal Dictionary<string, int> StaticResults { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Registering without a count adds no entry, so a lookup must allow for a missing name.
    /// Ordinal keys keep names apart that differ only in case, as Lua does.
    /// </summary>
    internal Dictionary<string, int> MethodResults { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Static members don't count: two Statics alone give 0 &gt; 0, false, while one Setters entry
    /// gives true.
    /// </summary>
    internal bool HasInstanceMembers => Methods.Count + Getters.Count + Setters.Count > 0;

    public ScriptClass Static(string name, LuaFunction function) => Add(Statics, name, function);

    public ScriptClass Static(string name, LuaFunction function, int results)
    {
        // The indexer overwrites: a repeated name keeps its last count, though the list gets both
        // functions.
        StaticResults[name] = results;
        return Add(Statics, name, function);
    }

    public ScriptClass Method(string name, LuaFunction function, int results)
    {
        MethodResults[name] = results;
        return Add(Methods, name, function);
    }
    public ScriptClass StaticGet(string name, LuaFunction function) => Add(StaticGetters, name, function);
    public ScriptClass StaticSet(string name, LuaFunction function) => Add(StaticSetters, name, function);
    public ScriptClass Method(string name, LuaFunction function) => Add(Methods, name, function);
    public ScriptClass Get(string name, LuaFunction function) => Add(Getters, name, function);
    public ScriptClass Set(string name, LuaFunction function) => Add(Setters, name, function);

    private ScriptClass Add(List<(string, LuaFunction)> list, string name, LuaFunction function)
    {
        // Appends without checking for the name, so duplicates stay, in call order.
        list.Add((name, function));
        return this;
    }
}
