using Engine.Core;
using Engine.Diagnostics;
using UpdateWork;

namespace Framework.UI;

/// <summary>The global click sound the scripts set (<see cref="GameDefine.UIClickSound"/>), asked before a click reaches a callback.</summary>
internal static class ClickSound
{
    public static void Play(string? sound, SceneObject source)
    {
        try
        {
            // Scripts see nil for a component that was given no sound.
            GameDefine.UIClickSound?.Invoke(sound!, source.Name);
        }
        catch (Exception e)
        {
            // A sound that fails is logged and reported; the click itself still reaches its callback.
            EngineConsole.Exception(e);
        }
    }
}
