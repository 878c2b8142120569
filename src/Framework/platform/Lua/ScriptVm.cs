using System.Reflection;
using System.Text;
using Framework.Platform.Lua.Binding;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua;

/// <summary>
/// One Lua 5.4 virtual machine. Host classes with generated bindings are
/// globals bound by <see cref="Binder"/>; the rest are reached through NLua's
/// reflective binding (<see cref="Reflective"/>). The host's own calls into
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
        Watchdog = new ScriptWatchdog(l);
        // Errors raised by a host call already carry their traceback; others get one here.
        Run("""
            local traceback, find = debug.traceback, string.find
            __message_handler = function(m)
              if type(m) == 'string' and find(m, 'stack traceback:', 1, true) then return m end
              return traceback(m, 2)
            end
            """, "=handler");
        l.GetGlobal("__message_handler");
        _tracebackReference = l.Ref(LuaRegistry.Index);
        l.PushNil();
        l.SetGlobal("__message_handler");
        LoadAssembly(typeof(ScriptVm).Assembly);
        LoadAssembly(typeof(Engine.Core.Component).Assembly);
        LoadAssembly(typeof(System.Numerics.Vector3).Assembly);
        Binder = new ScriptBinder(this, Reflective, _tracebackReference);
        Binder.Prepare();
        new ReflectiveGuard(Binder).Install();
        Binder.PrepareObjects();
    }

    /// <summary>The generated bindings' side of this machine.</summary>
    public ScriptBinder Binder { get; }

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
        LuaFunction searcher = state => Search(LuaState.FromIntPtr(state), loader);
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
        Binder.PushGuarded(s, searcher);
        s.RawSetInteger(-2, 2);
        s.Pop(2);
    }

    private static int Search(LuaState l, Func<string, byte[]?> loader)
    {
        var name = l.ToString(1, false) ?? "";
        byte[]? source;
        try
        {
            source = loader(name);
        }
        catch (Exception e)
        {
            return ScriptFault.Fail(l, $"error loading module '{name}': {e.Message}");
        }
        if (source == null)
        {
            l.PushString($"\n\tno archive entry '{name}'");
            return 1;
        }
        if (l.LoadBuffer(source, "@" + name) != LuaStatus.OK) return ScriptFault.Fail(l, l.ToString(-1, false) ?? name);
        l.PushString(name);
        return 2;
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

    /// <summary>
    /// Installs the generated bindings, then exposes every other class of the
    /// assembly marked <see cref="ScriptVisibleAttribute"/> through the reflective path.
    /// </summary>
    public void ExposeMarked(Assembly assembly)
    {
        if (assembly == typeof(ScriptVm).Assembly) GeneratedBindings.Register(this);
        foreach (var type in assembly.GetTypes())
            if (type.IsClass && type.GetCustomAttribute<ScriptVisibleAttribute>() != null && !Binder.IsInstalled(type)) Expose(type);
    }

    /// <summary>Makes a class with generated members a Lua global.</summary>
    public void Install(ScriptClass bound) => Binder.Install(bound, this);

    internal void LoadAssemblyOf(Type type) => LoadAssembly(type.Assembly);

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
        Binder.Maintain();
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
        Binder.Close();
        Reflective.Dispose();
        _keptCallbacks.Clear();
    }
}
