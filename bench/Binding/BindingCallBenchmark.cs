/*
 * Times calls from Lua into .NET by running one Lua chunk in two script machines that differ in
 * how its globals reach the host. Setup fills both machines, runs the chunk in each and keeps its
 * global functions in the ScriptFunction fields. Each benchmark then makes a single Call, the loop
 * inside Lua repeats the host call, and BenchmarkDotNet divides the time by that count. Setup must
 * therefore finish before a benchmark runs, and Cleanup disposes both machines.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Framework.Host;
using Framework.Platform.Lua;
using Framework.Resources;
using KeraLua;
using LuaState = KeraLua.Lua;

/// <summary>
/// Calls from a Lua loop into the host, per call: each member through its
/// generated binding (a machine with the bound globals) beside NLua's reflective
/// call of the same member (a machine without them), and a raw registered
/// KeraLua function as the floor.
/// </summary>
[MemoryDiagnoser]
public class BindingCallBenchmark
{
    /// <summary>
    /// Serves as both the loop count given to Lua and OperationsPerInvoke, so the two cannot drift
    /// apart: an invocation of 50 microseconds is reported as 50 ns per call.
    /// </summary>
    private const int Calls = 1000;

    /// <summary>
    /// Globals are looked up when a loop runs, so the reflective machine can load raw without
    /// having rawContain, as long as it is not called there. The locals path and go keep a global
    /// lookup for the argument or object out of the loop, while the type tables are looked up on
    /// each pass in both machines.
    /// </summary>
    private const string Loops = """
        local path = 'ui/main'
        function containAsset(n) for i = 1, n do LuaCallHostUtil.ContainAsset(path) end end
        function staticString(n) for i = 1, n do ResourceManager.GetTimeOut(path) end end
        function propertyRead(n) local go = go for i = 1, n do local layer = go.Layer end end
        function propertyWrite(n) local go = go for i = 1, n do go.Layer = 8 end end
        function raw(n) for i = 1, n do rawContain(path) end end
        """;

    /// <summary>
    /// Lua holds just the native pointer made from this delegate, so the static field keeps it from
    /// being garbage collected while Lua can still call it.
    /// </summary>
    private static readonly LuaFunction RawContain = RawContainAsset;

    private ScriptVm _bound = null!;
    private ScriptVm _reflective = null!;
    private ScriptFunction _boundContain = null!, _boundStatic = null!, _boundRead = null!, _boundWrite = null!, _raw = null!;
    private ScriptFunction _reflectiveContain = null!, _reflectiveStatic = null!, _reflectiveRead = null!, _reflectiveWrite = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        ResourceManager.appFileDic["ui/main.ab"] = "1";
        var go = new SceneObject("bench");

        _bound = new ScriptVm();
        _bound.ExposeMarked(typeof(MainLua).Assembly);
        _bound.Reflective["go"] = go;
        _bound.State.PushCFunction(RawContain);
        _bound.State.SetGlobal("rawContain");
        _bound.Run(Loops);

        _reflective = new ScriptVm();
        _reflective.Run("""
            LuaCallHostUtil = luanet.import_type('Framework.Host.LuaCallHostUtil')
            ResourceManager = luanet.import_type('Framework.Resources.ResourceManager')
            """);
        _reflective.Reflective["go"] = go;
        _reflective.Run(Loops);

        _boundContain = _bound.GetFunction("containAsset")!;
        _boundStatic = _bound.GetFunction("staticString")!;
        _boundRead = _bound.GetFunction("propertyRead")!;
        _boundWrite = _bound.GetFunction("propertyWrite")!;
        _raw = _bound.GetFunction("raw")!;
        _reflectiveContain = _reflective.GetFunction("containAsset")!;
        _reflectiveStatic = _reflective.GetFunction("staticString")!;
        _reflectiveRead = _reflective.GetFunction("propertyRead")!;
        _reflectiveWrite = _reflective.GetFunction("propertyWrite")!;
        // Warm both paths so the reflective one has its member caches filled.
        foreach (var f in new[] { _boundContain, _boundStatic, _boundRead, _boundWrite, _raw, _reflectiveContain, _reflectiveStatic, _reflectiveRead, _reflectiveWrite })
            f.Call(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bound.Dispose();
        _reflective.Dispose();
        World.Reset();
    }

    // The floor: a function registered by hand that reads one string and answers a boolean.
    private static int RawContainAsset(IntPtr state)
    {
        var l = LuaState.FromIntPtr(state);
        // Tests only the type of argument 1, where Lua counts a number as a string too, and copies
        // no text into .NET; the 1 returned below is the number of results on the stack.
        l.PushBoolean(l.IsString(1));
        return 1;
    }

    [Benchmark(OperationsPerInvoke = Calls, Baseline = true)]
    public void RawKeraLua() => _raw.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ContainAsset_Generated() => _boundContain.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ContainAsset_Reflective() => _reflectiveContain.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void StaticString_Generated() => _boundStatic.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void StaticString_Reflective() => _reflectiveStatic.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertyRead_Generated() => _boundRead.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertyRead_Reflective() => _reflectiveRead.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertyWrite_Generated() => _boundWrite.Call(Calls);

    [Benchmark(OperationsPerInvoke = Calls)]
    public void PropertyWrite_Reflective() => _reflectiveWrite.Call(Calls);
}
