using System.Collections;

namespace Engine.Core;

/// <summary>
/// A routine: code that runs in stretches across frames. Its first stretch runs
/// when it is started; each later stretch runs after the frame step of the frame
/// on which what it yielded is satisfied:
/// <list type="bullet">
/// <item>null (or any other value): the next frame;</item>
/// <item><see cref="WaitSeconds"/> / <see cref="WaitRealSeconds"/>: once that much game / real time has passed;</item>
/// <item><see cref="IPending"/>: once it is done;</item>
/// <item>another <see cref="Routine"/> or an <see cref="IEnumerator"/>: once that has finished
/// (an enumerator is run as a nested routine whose first stretch runs at once).</item>
/// </list>
/// </summary>
public sealed class Routine : IPending
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly Component _owner;
    private object? _waitingFor;
    private float _resumeAt;
    private int _lastStepFrame = -1;

    internal Routine(IEnumerator body, Component owner)
    {
        _stack.Push(body);
        _owner = owner;
    }

    /// <summary>True when the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The component that started it.</summary>
    public Component Owner => _owner;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _owner.RoutineEnded(this);
    }

    internal void Begin() => Step();

    /// <summary>Called once per frame by the world; resumes when the wait is over.</summary>
    internal void Tick()
    {
        // A stretch that ran during this frame (the first one, say) waits at least until the next.
        if (IsDone || _lastStepFrame == Time.FrameCount) return;
        if (!Ready()) return;
        Step();
    }

    private bool Ready() => _waitingFor switch
    {
        null => true,
        WaitSeconds => Time.GameTime >= _resumeAt,
        WaitRealSeconds => Time.RealtimeSinceStartup >= _resumeAt,
        IPending pending => pending.IsDone,
        _ => true,
    };

    private void Step()
    {
        _waitingFor = null;
        _lastStepFrame = Time.FrameCount;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch
            {
                Stop();
                throw;
            }
            if (IsDone) return;
            if (!more)
            {
                _stack.Pop();
                continue; // the enclosing routine resumes in the same stretch
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue; // a nested routine's first stretch runs at once
                case WaitSeconds wait:
                    _resumeAt = Time.GameTime + wait.Seconds;
                    _waitingFor = wait;
                    return;
                case WaitRealSeconds wait:
                    _resumeAt = Time.RealtimeSinceStartup + wait.Seconds;
                    _waitingFor = wait;
                    return;
                case IPending pending:
                    _waitingFor = pending;
                    return;
                default:
                    return;
            }
        }
        IsDone = true;
        _owner.RoutineEnded(this);
    }
}
