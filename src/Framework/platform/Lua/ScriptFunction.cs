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

    internal ScriptFunction(ScriptVm vm, int reference)
    {
        _vm = vm;
        _reference = reference;
    }

    /// <summary>False once released or once its virtual machine was disposed.</summary>
    public bool IsAlive => _reference != NoReference && !_vm.IsDisposed;

    public void Call()
    {
        var l = Begin(out var handler);
        Finish(l, handler, 0);
    }

    public void Call(float a, float b, float c)
    {
        var l = Begin(out var handler);
        l.PushNumber(a);
        l.PushNumber(b);
        l.PushNumber(c);
        Finish(l, handler, 3);
    }

    public void Call(int a)
    {
        var l = Begin(out var handler);
        l.PushInteger(a);
        Finish(l, handler, 1);
    }

    public void Call(bool a)
    {
        var l = Begin(out var handler);
        l.PushBoolean(a);
        Finish(l, handler, 1);
    }

    public void Call(string a)
    {
        var l = Begin(out var handler);
        l.PushString(a);
        Finish(l, handler, 1);
    }

    /// <summary>Bytes reach the script as a Lua string (binary-safe), the number as an integer.</summary>
    public void Call(byte[] bytes, byte kind)
    {
        var l = Begin(out var handler);
        l.PushBuffer(bytes);
        l.PushInteger(kind);
        Finish(l, handler, 2);
    }

    public void Call(string a, string b, string c, string d, int e)
    {
        var l = Begin(out var handler);
        l.PushString(a);
        l.PushString(b);
        l.PushString(c);
        l.PushString(d);
        l.PushInteger(e);
        Finish(l, handler, 5);
    }

    /// <summary>Any arguments, converted by the reflective binding; returns the script's results.</summary>
    public object[] CallWith(params object?[] args)
    {
        var l = Begin(out var handler);
        foreach (var arg in args) _vm.Reflective.Push(arg);
        var status = l.PCall(args.Length, MultipleResults, handler);
        if (status != LuaStatus.OK) Fail(l, handler);
        var results = new object[l.GetTop() - handler];
        for (var i = results.Length - 1; i >= 0; i--) results[i] = _vm.Reflective.Pop();
        l.SetTop(handler - 1);
        return results;
    }

    private LuaState Begin(out int handler)
    {
        if (!IsAlive) throw new ObjectDisposedException(nameof(ScriptFunction));
        var l = _vm.State;
        handler = _vm.PushTraceback();
        l.RawGetInteger(LuaRegistry.Index, _reference);
        return l;
    }

    private static void Finish(LuaState l, int handler, int argCount)
    {
        var status = l.PCall(argCount, 0, handler);
        if (status != LuaStatus.OK) Fail(l, handler);
        l.SetTop(handler - 1);
    }

    private static void Fail(LuaState l, int handler)
    {
        var message = l.ToString(-1, false) ?? "unknown script error";
        l.SetTop(handler - 1);
        throw new ScriptException(message);
    }

    public void Dispose()
    {
        if (_reference == NoReference) return;
        if (!_vm.IsDisposed) _vm.State.Unref(LuaRegistry.Index, _reference);
        _reference = NoReference;
    }
}
