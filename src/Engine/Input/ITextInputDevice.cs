using System.Text;

namespace Engine.Input;

/// <summary>
/// A source of typed text, read once at the start of every frame. Editing keys
/// come as control characters in the text: <see cref="TextInput.Backspace"/>
/// and <see cref="TextInput.Enter"/>.
/// </summary>
public interface ITextInputDevice
{
    /// <summary>Appends everything typed since the last read to <paramref name="typed"/>, in order.</summary>
    void ReadTyped(StringBuilder typed);
}
