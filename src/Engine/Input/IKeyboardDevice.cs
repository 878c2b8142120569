namespace Engine.Input;

/// <summary>A source of key presses, read once at the start of every frame.</summary>
public interface IKeyboardDevice
{
    /// <summary>Adds every key pressed since the last read to <paramref name="pressed"/>, in order.</summary>
    void ReadPressed(List<Key> pressed);
}
