using System.Text;

namespace Engine.Input;

/// <summary>Typing driven by code: tests and scripted runs type text and editing keys, seen at the next frame.</summary>
public sealed class InjectedText : ITextInputDevice
{
    private readonly StringBuilder _waiting = new();

    public bool HasPending => _waiting.Length > 0;

    public void Type(string text) => _waiting.Append(text);

    public void Press(char editingKey) => _waiting.Append(editingKey);

    public void ReadTyped(StringBuilder typed)
    {
        typed.Append(_waiting);
        _waiting.Clear();
    }
}
