namespace Engine.UI.Widgets;

/// <summary>
/// What a widget calls when it acts: the configured message calls first, then
/// the listeners added by code, in the order they were added. A listener added
/// or removed during a call takes effect from the next call.
/// </summary>
public sealed class UICallbacks
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _changed;

    public List<UIMessageCall> Calls { get; set; } = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener) => _changed |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke()
    {
        foreach (var call in Calls) call.Send(null);
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        foreach (var listener in _snapshot) listener();
    }
}
