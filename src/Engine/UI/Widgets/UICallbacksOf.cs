namespace Engine.UI.Widgets;

/// <summary>
/// What a widget calls with its new value: the configured message calls first
/// (given the value unless they carry an argument of their own), then the
/// listeners added by code, in order.
/// </summary>
public sealed class UICallbacks<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _changed;

    public List<UIMessageCall> Calls { get; set; } = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener) => _changed |= _listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        foreach (var call in Calls) call.Send(value);
        if (_changed)
        {
            _snapshot = _listeners.ToArray();
            _changed = false;
        }
        foreach (var listener in _snapshot) listener(value);
    }
}
