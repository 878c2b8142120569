/*
 * Prepares one script machine with two empty Lua functions and reaches them in two ways: delegates
 * made from ScriptFunction.Call, and registry references. Both are made once in Setup, so the
 * benchmarks time only the calls; Cleanup disposes the machine they belong to.
 */
using BenchmarkDotNet.Attributes;
using Framework.Host;
using Framework.Platform.Lua;
using KeraLua;
using LuaState = KeraLua.Lua;

/// <summary>
/// The script host's per-frame calls (Update with three numbers, then
/// LateUpdate) through its bound slots, beside raw protected calls of the same
/// empty functions on registry references.
/// </summary>
[MemoryDiagnoser]
public class FrameCallBenchmark
{
    private ScriptVm _vm = null!;
    private UpdateD _update = null!;
    private Action _lateUpdate = null!;
    private int _updateRef;
    private int _lateRef;

    [GlobalSetup]
    public void Setup()
    {
        _vm = new ScriptVm();
        _vm.Run("function Update(t, r, d) end function LateUpdate() end");
        _update = _vm.GetFunction("Update")!.Call;
        _lateUpdate = _vm.GetFunction("LateUpdate")!.Call;
        var l = _vm.State;
        l.GetGlobal("Update");
        // Ref pops the function GetGlobal pushed and returns its registry key, leaving the stack
        // as it was.
        _updateRef = l.Ref(LuaRegistry.Index);
        l.GetGlobal("LateUpdate");
        _lateRef = l.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup() => _vm.Dispose();

    [Benchmark(Baseline = true)]
    public void RawKeraLua()
    {
        var l = _vm.State;
        l.RawGetInteger(LuaRegistry.Index, _updateRef);
        l.PushNumber(1.5);
        l.PushNumber(2.5);
        l.PushNumber(0.016);
        // PCall takes three arguments and keeps no results, so it pops all that was pushed and
        // repeated runs do not grow the stack.
        if (l.PCall(3, 0, 0) != LuaStatus.OK) throw new InvalidOperationException();
        l.RawGetInteger(LuaRegistry.Index, _lateRef);
        if (l.PCall(0, 0, 0) != LuaStatus.OK) throw new InvalidOperationException();
    }

    [Benchmark]
    public void HostSlots()
    {
        _update(1.5f, 2.5f, 0.016f);
        _lateUpdate();
    }
}
