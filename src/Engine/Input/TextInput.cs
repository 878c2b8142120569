using System.Text;

namespace Engine.Input;

/// <summary>
/// The text typed during the current frame, as the game sees it: characters
/// (composed ones from an input method too) and the editing keys as control
/// characters. Updated by the frame driver at the start of each frame; capped,
/// so a flood of input in one frame cannot grow it without bound.
/// </summary>
public static class TextInput
{
    public const char Backspace = '\b';
    public const char Enter = '\n';

    /// <summary>Most characters kept from one frame; the rest of a larger burst is dropped.</summary>
    public const int MaxPerFrame = 256;

    private static readonly StringBuilder Buffer = new();

    /// <summary>What was typed in this frame (empty when nothing).</summary>
    public static string Typed { get; private set; } = "";

    public static void Update(ITextInputDevice? device)
    {
        Buffer.Clear();
        device?.ReadTyped(Buffer);
        if (Buffer.Length > MaxPerFrame) Buffer.Length = MaxPerFrame;
        Typed = Buffer.Length == 0 ? "" : Buffer.ToString();
    }

    /// <summary>Forgets what was typed, as at start-up.</summary>
    public static void Reset()
    {
        Buffer.Clear();
        Typed = "";
    }
}
