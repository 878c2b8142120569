using Engine.Input;
using Framework.Platform;

namespace Framework.UI;

/// <summary>The keyboard as scripts read it: whether a key was pressed in this frame, by name.</summary>
[ScriptVisible]
public static class KeyInput
{
    /// <summary>
    /// True when the named key ("escape", "enter", "space", "backspace", "tab",
    /// "left", "right", "up", "down", "w", "a", "s", "d"; any case) went down in this frame; false for
    /// any other name.
    /// </summary>
    public static bool GetKeyDown(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: true, out var key) && Enum.IsDefined(key) && !char.IsDigit(name[0]) && Keyboard.WasPressed(key);
}
