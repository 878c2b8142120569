using System.Reflection;
using System.Text;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua;

/// <summary>
/// One Lua 5.4 virtual machine. Host classes are reached through NLua's
/// reflective binding (<see cref="Reflective"/>); the host's own calls into
/// scripts go through <see cref="ScriptFunction"/> on raw state calls. Main thread only.
/// </summary>
public sealed class ScriptVm : IDisposable
{
    private readonly HashSet<Assembly> _loadedAssemblies = new();
    private readonly List<LuaFunction> _keptCallbacks = new();
    private readonly int _tracebackReference;

    public ScriptVm()
    {
        Reflective = new NLua.Lua { UseTraceback = true };
        Reflective.LoadCLRPackage();
        // Scripts are UTF-8; the binding must not narrow their strings to ASCII.
        Reflective.State.Encoding = Encoding.UTF8;
        var l = State;
        l.GetGlobal("debug");
        l.GetField(-1, "traceback");
        _tracebackReference = l.Ref(LuaRegistry.Index);
        l.Pop(1);
        Watchdog = new ScriptWatchdog(l);
        LoadAssembly(typeof(ScriptVm).Assembly);
        LoadAssembly(typeof(Engine.Core.Component).Assembly);
        LoadAssembly(typeof(System.Numerics.Vector3).Assembly);
    }

    /// <summary>NLua's reflective binding over the same state.</summary>
    public NLua.Lua Reflective { get; }

    public LuaState State => Reflective.State;

    public bool IsDisposed { get; private set; }

    /// <summary>Interrupts host-to-script calls that run too long (off until its limit is set).</summary>
    public ScriptWatchdog Watchdog { get; }

    /// <summary>
    /// Adds a module searcher that <c>require</c> consults right after the
    /// preload table: it returns the module's source bytes, or null to let the
    /// other searchers try.
    /// </summary>
    public void AddLoader(Func<string, byte[]?> loader)
    {
        LuaFunction searcher = state =>
        {
            var l = LuaState.FromIntPtr(state);
            var name = l.ToString(1, false) ?? "";
            byte[]? source;
            try
            {
                source = loader(name);
            }
            catch (Exception e)
            {
                return l.Error($"error loading module '{name}': {e.Message}");
            }
            if (source == null)
            {
                l.PushString($"\n\tno archive entry '{name}'");
                return 1;
            }
            if (l.LoadBuffer(source, "@" + name) != LuaStatus.OK) return l.Error();
            l.PushString(name);
            return 2;
        };
        _keptCallbacks.Add(searcher);
        var s = State;
        s.GetGlobal("package");
        s.GetField(-1, "searchers");
        // Shift the searchers after the preload one up by one, then put ours second.
        var count = (int)s.RawLen(-1);
        for (var i = count; i >= 2; i--)
        {
            s.RawGetInteger(-1, i);
            s.RawSetInteger(-2, i + 1);
        }
        s.PushCFunction(searcher);
        s.RawSetInteger(-2, 2);
        s.Pop(2);
    }

    /// <summary>Registers a native module opener under <c>package.preload[name]</c>.</summary>
    public void RegisterBuiltinModule(string name, LuaFunction opener)
    {
        _keptCallbacks.Add(opener);
        var s = State;
        s.GetGlobal("package");
        s.GetField(-1, "preload");
        s.PushCFunction(opener);
        s.SetField(-2, name);
        s.Pop(2);
    }

    /// <summary>Runs a chunk of source; a Lua error is thrown as <see cref="ScriptException"/> with its traceback.</summary>
    public void Run(string source, string chunkName = "chunk") => Run(Encoding.UTF8.GetBytes(source), chunkName);

    public void Run(byte[] source, string chunkName = "chunk")
    {
        var l = State;
        var handler = PushTraceback();
        if (l.LoadBuffer(source, chunkName) != LuaStatus.OK || ProtectedCall(0, 0, handler) != LuaStatus.OK)
        {
            var message = l.ToString(-1, false) ?? "unknown script error";
            l.SetTop(handler - 1);
            throw new ScriptException(message);
        }
        l.SetTop(handler - 1);
    }

    /// <summary>The global's function, or null when the global is not a function.</summary>
    public ScriptFunction? GetFunction(string global)
    {
        var l = State;
        if (l.GetGlobal(global) != LuaType.Function)
        {
            l.Pop(1);
            return null;
        }
        return new ScriptFunction(this, l.Ref(LuaRegistry.Index));
    }

    /// <summary>Makes a host class a Lua global named after the class.</summary>
    public void Expose(Type type)
    {
        LoadAssembly(type.Assembly);
        Run($"{type.Name} = luanet.import_type('{type.FullName}')", "=expose");
    }

    /// <summary>Exposes every class of the assembly marked <see cref="ScriptVisibleAttribute"/>.</summary>
    public void ExposeMarked(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            if (type.IsClass && type.GetCustomAttribute<ScriptVisibleAttribute>() != null) Expose(type);
    }

    private void LoadAssembly(Assembly assembly)
    {
        if (!_loadedAssemblies.Add(assembly)) return;
        Run($"luanet.load_assembly('{assembly.GetName().Name}')", "=load_assembly");
    }

    /// <summary>
    /// The periodic maintenance step: an incremental garbage collection step,
    /// whose finalizers let the binding release the host objects that scripts dropped.
    /// </summary>
    public void Maintain()
    {
        State.GarbageCollector(LuaGC.Step, 0);
        MaintenanceCount++;
    }

    /// <summary>How many maintenance steps have run (for diagnostics and tests).</summary>
    public int MaintenanceCount { get; private set; }

    /// <summary>A protected call from the host into the scripts, under the watchdog.</summary>
    internal LuaStatus ProtectedCall(int argCount, int resultCount, int handler)
    {
        Watchdog.Enter();
        try
        {
            return State.PCall(argCount, resultCount, handler);
        }
        finally
        {
            Watchdog.Leave();
        }
    }

    /// <summary>Registry reference of debug.traceback, the message handler of the host's protected calls.</summary>
    internal int TracebackReference => _tracebackReference;

    private int PushTraceback()
    {
        var l = State;
        l.RawGetInteger(LuaRegistry.Index, _tracebackReference);
        return l.GetTop();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Reflective.Dispose();
        _keptCallbacks.Clear();
    }
}
