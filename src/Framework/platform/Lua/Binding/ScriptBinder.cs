using System.Collections.Concurrent;
using System.Reflection;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua.Binding;

/// <summary>
/// The generated bindings' side of one virtual machine: installs the bound
/// classes as globals, turns stack values into host values and back (host
/// objects share NLua's representation, so both paths see the same objects),
/// and keeps the strings and callbacks that scripts pass again and again.
/// Main thread only.
/// </summary>
public sealed partial class ScriptBinder
{
    private const int MaxCachedCallbacks = 256;

    // The binders of the live machines, by main state; the last one answers without a lookup.
    private static readonly Dictionary<IntPtr, ScriptBinder> Live = new();
    private static ScriptBinder? _last;

    private readonly Action<LuaState, object?> _push;
    private readonly Func<LuaState, int, object?> _get;
    private readonly Dictionary<int, object> _objects;
    private readonly ScriptStrings _strings = new();
    private readonly Dictionary<(IntPtr Function, Type Delegate), (ScriptCallback Callback, Delegate Target)> _callbacks = new();
    private readonly ConcurrentQueue<int> _released = new();
    private readonly List<LuaFunction> _kept = new();

    internal ScriptBinder(ScriptVm vm, NLua.Lua reflective, int tracebackReference)
    {
        Vm = vm;
        State = reflective.State;
        TracebackReference = tracebackReference;
        var translator = typeof(NLua.Lua).GetProperty("Translator", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(reflective)!;
        var flags = BindingFlags.NonPublic | BindingFlags.Instance;
        var push = translator.GetType().GetMethod("Push", flags, [typeof(LuaState), typeof(object)])!;
        var get = translator.GetType().GetMethod("GetObject", flags, [typeof(LuaState), typeof(int)])!;
        _push = push.CreateDelegate<Action<LuaState, object?>>(translator);
        _get = get.CreateDelegate<Func<LuaState, int, object?>>(translator);
        _objects = (Dictionary<int, object>)translator.GetType().GetField("_objects", flags)!.GetValue(translator)!;
        MetaFunctions = ((NLua.ObjectTranslator)translator).MetaFunctionsInstance;
        Live[State.Handle] = this;
        _last = this;
    }

    internal LuaState State { get; }

    internal ScriptVm Vm { get; }

    /// <summary>NLua's metamethods of this machine.</summary>
    internal NLua.MetaFunctions MetaFunctions { get; }

    internal int TracebackReference { get; }

    internal bool IsClosed { get; private set; }

    // The managed view of the state a bound function was last called with.
    private static IntPtr _lastHandle;
    private static LuaState? _lastState;

    /// <summary>The managed view of a state a bound function is called with.</summary>
    public static LuaState StateOf(IntPtr state)
    {
        if (state == _lastHandle && _lastState != null) return _lastState;
        var l = LuaState.FromIntPtr(state);
        _lastState = l;
        _lastHandle = state;
        return l;
    }

    /// <summary>The binder of the machine that owns this state (a coroutine's state finds its main one).</summary>
    public static ScriptBinder Of(LuaState l)
    {
        var last = _last;
        if (last != null && last.State.Handle == l.Handle) return last;
        var main = l.MainThread ?? l;
        if (!Live.TryGetValue(main.Handle, out var binder)) throw new InvalidOperationException("no script binding for this Lua state");
        _last = binder;
        return binder;
    }

    /// <summary>A string argument (nil gives null); numbers are accepted as their text, as Lua does.</summary>
    public string? String(LuaState l, int index, string member, int argument)
    {
        switch (ScriptArgs.TypeOf(l, index))
        {
            case LuaType.String:
                return _strings.Read(l.Handle, index);
            case LuaType.Number:
                return l.ToString(index, false);
            case LuaType.Nil:
            case LuaType.None:
                return null;
            default:
                throw ScriptArgs.Mismatch(l, index, member, argument, "string");
        }
    }

    /// <summary>A host object argument of type <typeparamref name="T"/> (nil gives null).</summary>
    public T? Object<T>(LuaState l, int index, string member, int argument) where T : class
    {
        var type = ScriptArgs.TypeOf(l, index);
        if (type is LuaType.Nil or LuaType.None) return null;
        if ((type == LuaType.UserData ? HostObject(l, index) : null) is T known) return Alive(known, member);
        if (_get(l, index) is T value) return Alive(value, member);
        throw ScriptArgs.Mismatch(l, index, member, argument, typeof(T).Name);
    }

    /// <summary>A value argument of type <typeparamref name="T"/>, read out of its box without a copy on the heap.</summary>
    public T Value<T>(LuaState l, int index, string member, int argument) where T : struct
    {
        if (HostObject(l, index) is T known) return known;
        if (ScriptArgs.TypeOf(l, index) == LuaType.UserData && _get(l, index) is T value) return value;
        throw ScriptArgs.Mismatch(l, index, member, argument, typeof(T).Name);
    }

    /// <summary>The object a method was called on, which must be a live <typeparamref name="T"/>.</summary>
    public T Self<T>(LuaState l, string member) where T : class
    {
        if (HostObject(l, 1) is T known) return Alive(known, member);
        if (!l.IsNoneOrNil(1) && _get(l, 1) is T value) return Alive(value, member);
        throw new ScriptCallException($"{member}: call it on a {typeof(T).Name} with ':' (got {ScriptArgs.Describe(l, 1)})");
    }

    // NLua's userdata holds the number of the object in its table; reading it directly
    // skips the general conversion. Anything else falls back to that conversion.
    private unsafe object? HostObject(LuaState l, int index)
    {
        var h = l.Handle;
        if (LuaNative.lua_type(h, index) != (int)LuaType.UserData || LuaNative.lua_rawlen(h, index) < sizeof(int)) return null;
        var id = *(int*)LuaNative.lua_touserdata(h, index);
        return _objects.TryGetValue(id, out var value) ? value : null;
    }

    // A script may keep an engine object after the engine destroyed it; using it is an error, not undefined behaviour.
    private static T Alive<T>(T value, string member) where T : class
    {
        if (value is Engine.Core.Component { IsDestroyed: true } or Engine.Core.SceneObject { IsDestroyed: true })
            throw new ScriptCallException($"{member}: the {value.GetType().Name} was destroyed");
        return value;
    }

    /// <summary>A script function argument as a delegate, made once per function and reused (nil gives null).</summary>
    public T? Callback<T>(LuaState l, int index, string member, int argument, Func<ScriptCallback, T> make) where T : Delegate
    {
        var type = l.Type(index);
        if (type is LuaType.Nil or LuaType.None) return null;
        if (type != LuaType.Function) throw ScriptArgs.Mismatch(l, index, member, argument, "function");
        var key = (l.ToPointer(index), typeof(T));
        if (_callbacks.TryGetValue(key, out var known) && known.Callback.Holds(l, index)) return (T)known.Target;
        if (_callbacks.Count >= MaxCachedCallbacks) _callbacks.Clear();
        l.PushCopy(index);
        var callback = new ScriptCallback(this, l.Ref(LuaRegistry.Index));
        var target = make(callback);
        _callbacks[key] = (callback, target);
        return target;
    }

    /// <summary>Pushes a host value the way the reflective path does (nil for null).</summary>
    public void PushObject(LuaState l, object? value)
    {
        if (value == null) l.PushNil();
        else _push(l, value);
    }

    /// <summary>A string result, copied by Lua straight from the host string's bytes (nil for null).</summary>
    public void PushString(LuaState l, string? value) => LuaBuffer.Push(l, value);

    internal object? PeekObject(LuaState l, int index) => _get(l, index);

    internal void Keep(LuaFunction function) => _kept.Add(function);

    internal void ReleaseLater(int reference) => _released.Enqueue(reference);

    /// <summary>Releases the references of callbacks the host has dropped.</summary>
    internal void Maintain()
    {
        while (_released.TryDequeue(out var reference)) State.Unref(LuaRegistry.Index, reference);
    }

    internal void Close()
    {
        IsClosed = true;
        _callbacks.Clear();
        _released.Clear();
        Live.Remove(State.Handle);
        if (_last == this) _last = null;
        // A later machine may get the same address.
        _lastHandle = IntPtr.Zero;
        _lastState = null;
    }
}
