using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua;

/// <summary>
/// A script function held by a registry reference. The typed calls push their
/// arguments with raw state calls and allocate nothing unless the script fails;
/// a failure is thrown as <see cref="ScriptException"/> with the Lua traceback.
/// Main thread only.
/// </summary>
public sealed class ScriptFunction : IDisposable
{
    private const int NoReference = -1;
    private const int MultipleResults = -1;
    private readonly ScriptVm _vm;
    private int _reference;

    private readonly LuaState _state;

    internal ScriptFunction(ScriptVm vm, int reference)
    {
        _vm = vm;
        _state = vm.State;
        _reference = reference;
    }

    /// <summary>False once released or once its virtual machine was disposed.</summary>
    public bool IsAlive => _reference != NoReference && !_vm.IsDisposed;

    public void Call()
    {
        var l = Begin();
        Finish(l, 0);
    }

    public void Call(float a, float b, float c)
    {
        var l = Begin();
        l.PushNumber(a);
        l.PushNumber(b);
        l.PushNumber(c);
        Finish(l, 3);
    }

    public void Call(int a)
    {
        var l = Begin();
        l.PushInteger(a);
        Finish(l, 1);
    }

    public void Call(bool a)
    {
        var l = Begin();
        l.PushBoolean(a);
        Finish(l, 1);
    }

    public void Call(string a)
    {
        var l = Begin();
        LuaBuffer.Push(l, a);
        Finish(l, 1);
    }

    /// <summary>Bytes reach the script as a Lua string (binary-safe), the number as an integer.</summary>
    public void Call(byte[] bytes, byte kind)
    {
        var l = Begin();
        l.PushBuffer(bytes);
        l.PushInteger(kind);
        Finish(l, 2);
    }

    /// <summary>As <see cref="Call(byte[], byte)"/>, for bytes that are a slice of a larger buffer: copied once, into the Lua string.</summary>
    public void Call(ReadOnlySpan<byte> bytes, byte kind)
    {
        var l = Begin();
        LuaBuffer.Push(l, bytes);
        l.PushInteger(kind);
        Finish(l, 2);
    }

    public void Call(string a, string b, string c, string d, int e)
    {
        var l = Begin();
        LuaBuffer.Push(l, a);
        LuaBuffer.Push(l, b);
        LuaBuffer.Push(l, c);
        LuaBuffer.Push(l, d);
        l.PushInteger(e);
        Finish(l, 5);
    }

    /// <summary>Any arguments, converted by the reflective binding; returns the script's results.</summary>
    public object[] CallWith(params object?[] args)
    {
        var l = Begin();
        var handler = l.GetTop() - 1;
        foreach (var arg in args) _vm.Reflective.Push(arg);
        if (_vm.ProtectedCall(args.Length, MultipleResults, handler) != LuaStatus.OK) Fail(l);
        var results = new object[l.GetTop() - handler];
        for (var i = results.Length - 1; i >= 0; i--) results[i] = _vm.Reflective.Pop();
        l.SetTop(handler - 1);
        return results;
    }

    // The stack during a call: [traceback handler][function][arguments...]. The handler
    // is addressed relative to the top, which saves a stack query on every call.
    private LuaState Begin()
    {
        if (!IsAlive) throw new ObjectDisposedException(nameof(ScriptFunction));
        var l = _state;
        l.RawGetInteger(LuaRegistry.Index, _vm.TracebackReference);
        l.RawGetInteger(LuaRegistry.Index, _reference);
        return l;
    }

    private void Finish(LuaState l, int argCount)
    {
        if (_vm.ProtectedCall(argCount, 0, -(argCount + 2)) != LuaStatus.OK) Fail(l);
        l.Pop(1);
    }

    /// <summary>Stack: [handler][message]; both are removed.</summary>
    private static void Fail(LuaState l)
    {
        var message = l.ToString(-1, false) ?? "unknown script error";
        l.Pop(2);
        throw new ScriptException(message);
    }

    public void Dispose()
    {
        if (_reference == NoReference) return;
        if (!_vm.IsDisposed) _vm.State.Unref(LuaRegistry.Index, _reference);
        _reference = NoReference;
    }
}
