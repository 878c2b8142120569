using Engine.Core;
using UpdateWork;

namespace Framework.UI;

/// <summary>The global click sound the scripts set (<see cref="GameDefine.UIClickSound"/>), asked before a click reaches a callback.</summary>
internal static class ClickSound
{
    public static void Play(string? sound, SceneObject source)
    {
        // Scripts see nil for a component that was given no sound.
        GameDefine.UIClickSound?.Invoke(sound!, source.Name);
    }
}
