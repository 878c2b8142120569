using System.Diagnostics;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua;

/// <summary>
/// Interrupts a call from the host into the scripts that runs longer than its
/// limit (a script stuck in a loop would otherwise hang the program for ever).
/// A count hook looks at the clock every few thousand instructions; past the
/// deadline it raises a Lua error, which reaches the host as a script failure
/// with its traceback. (Coroutines the scripts create run without the hook.) The deadline holds until the outermost call returns, so
/// a script that catches the error and loops on is interrupted again. The limit
/// comes from the build settings: off in release unless set, a few seconds
/// under the development switches. Main thread only.
/// </summary>
public sealed class ScriptWatchdog
{
    public const string LimitKey = "scriptWatchdogMilliseconds";
    public const string DevelopmentLimitKey = "scriptWatchdogDevelopmentMilliseconds";
    public const string InterruptedText = "script watchdog: a call into the scripts ran longer than";

    private const int InstructionsPerCheck = 4096;
    private const int DefaultDevelopmentMilliseconds = 3000;

    // The hook is a Lua function: the error it raises unwinds Lua's own frames only, never the host's.
    private const string HookSource = "local expired = ... return function() local m = expired() if m then error(m, 2) end end";

    private readonly LuaState _state;
    private readonly LuaFunction _expired;
    private TimeSpan _limit;
    private long _limitTicks;
    private long _deadline;
    private int _depth;

    internal ScriptWatchdog(LuaState state)
    {
        _state = state;
        _expired = Expired;
    }

    /// <summary>The longest a host-to-script call may run; zero switches the watchdog off.</summary>
    public TimeSpan Limit
    {
        get => _limit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            _limit = value;
            _limitTicks = (long)(value.TotalSeconds * Stopwatch.Frequency);
            SetHook(value > TimeSpan.Zero);
        }
    }

    private void SetHook(bool on)
    {
        var l = _state;
        var top = l.GetTop();
        l.GetGlobal("debug");
        l.GetField(-1, "sethook");
        if (on)
        {
            if (l.LoadString(HookSource, "=watchdog") != LuaStatus.OK) throw new InvalidOperationException(l.ToString(-1, false));
            l.PushCFunction(_expired);
            l.Call(1, 1);
            l.PushString("");
            l.PushInteger(InstructionsPerCheck);
            l.Call(3, 0);
        }
        else
        {
            l.Call(0, 0);
        }
        l.SetTop(top);
    }

    // Called by the hook: the interruption's text once the deadline has passed, else nil.
    private int Expired(IntPtr state)
    {
        var l = LuaState.FromIntPtr(state);
        if (_deadline != 0 && Stopwatch.GetTimestamp() >= _deadline) l.PushString($"{InterruptedText} {_limit.TotalSeconds:0.###} s");
        else l.PushNil();
        return 1;
    }

    /// <summary>The limit the build settings give: the development one when the development switches are on.</summary>
    public static TimeSpan ConfiguredLimit(bool developmentSwitches)
    {
        var settings = BuildSettings.Current;
        var milliseconds = developmentSwitches
            ? settings.GetInt(DevelopmentLimitKey, DefaultDevelopmentMilliseconds)
            : settings.GetInt(LimitKey, 0);
        return TimeSpan.FromMilliseconds(Math.Max(0, milliseconds));
    }

    internal void Enter()
    {
        if (_depth++ == 0 && _limitTicks > 0) _deadline = Stopwatch.GetTimestamp() + _limitTicks;
    }

    internal void Leave()
    {
        if (--_depth == 0) _deadline = 0;
    }
}
