using System.Text;
using Engine.Input;
using Raylib_cs;

namespace Engine.Runtime;

/// <summary>
/// The window's character input: raylib's queue of typed characters (an input
/// method's composed text arrives there too), with Backspace and Enter as
/// editing keys. Reads key states only, so it leaves raylib's key queue to others.
/// </summary>
public sealed class RaylibTextInput : ITextInputDevice
{
    public void ReadTyped(StringBuilder typed)
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append(TextInput.Backspace);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) typed.Append(TextInput.Enter);
    }
}
