namespace Engine.Input;

/// <summary>A keyboard driven by code: tests and headless runs press keys, seen at the next frame.</summary>
public sealed class InjectedKeyboard : IKeyboardDevice
{
    private readonly List<Key> _waiting = new();

    public void Press(Key key) => _waiting.Add(key);

    public void ReadPressed(List<Key> pressed)
    {
        pressed.AddRange(_waiting);
        _waiting.Clear();
    }
}
