namespace Engine.Input;

/// <summary>
/// The keys pressed during the current frame, as the game sees them. Presses
/// are queued by the device, so two keys (or one key twice) within one frame
/// are all seen. Updated by the frame driver at the start of each frame.
/// </summary>
public static class Keyboard
{
    private static readonly List<Key> Pressed = new();

    public static bool WasPressed(Key key) => Pressed.Contains(key);

    internal static void Update(IKeyboardDevice device)
    {
        Pressed.Clear();
        device.ReadPressed(Pressed);
    }

    /// <summary>Forgets every press, as at start-up.</summary>
    public static void Reset() => Pressed.Clear();
}
