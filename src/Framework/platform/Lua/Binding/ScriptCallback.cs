using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua.Binding;

/// <summary>
/// A script function handed to the host as a delegate. Made once per function
/// (the binder caches it), it pushes its arguments with raw state calls and
/// raises a failure as <see cref="ScriptException"/> with the Lua traceback.
/// When the host drops it, its registry reference is released at the next
/// maintenance step. Main thread only.
/// </summary>
public sealed class ScriptCallback
{
    private readonly ScriptBinder _binder;
    private readonly int _reference;
    private int _pushed;

    internal ScriptCallback(ScriptBinder binder, int reference)
    {
        _binder = binder;
        _reference = reference;
    }

    ~ScriptCallback() => _binder.ReleaseLater(_reference);

    /// <summary>Starts a call: the handler and the function are pushed; arguments follow.</summary>
    public void Begin()
    {
        if (_binder.IsClosed) throw new ObjectDisposedException(nameof(ScriptCallback), "the script virtual machine is gone");
        var l = _binder.State;
        l.RawGetInteger(LuaRegistry.Index, _binder.TracebackReference);
        l.RawGetInteger(LuaRegistry.Index, _reference);
        _pushed = 0;
    }

    public void Push(string? value)
    {
        LuaBuffer.Push(_binder.State, value);
        _pushed++;
    }

    public void Push(bool value)
    {
        _binder.State.PushBoolean(value);
        _pushed++;
    }

    public void Push(long value)
    {
        _binder.State.PushInteger(value);
        _pushed++;
    }

    public void Push(double value)
    {
        _binder.State.PushNumber(value);
        _pushed++;
    }

    public void PushObject(object? value)
    {
        _binder.PushObject(_binder.State, value);
        _pushed++;
    }

    public void Finish()
    {
        var l = _binder.State;
        // Under the watchdog, like every call from the host into the scripts.
        if (_binder.Vm.ProtectedCall(_pushed, 0, -(_pushed + 2)) != LuaStatus.OK)
        {
            var message = l.ToString(-1, false) ?? "unknown script error";
            l.Pop(2);
            throw new ScriptException(message);
        }
        l.Pop(1);
    }

    internal bool Holds(LuaState l, int index)
    {
        l.RawGetInteger(LuaRegistry.Index, _reference);
        var same = l.RawEqual(-1, index < 0 ? index - 1 : index);
        l.Pop(1);
        return same;
    }
}
