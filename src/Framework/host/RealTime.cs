using Engine.Core;

namespace Framework.Host;

/// <summary>The real clock: seconds since start and the last frame's length, unaffected by the time scale or a paused game.</summary>
public sealed class RealTime : Component
{
    /// <summary>Real seconds since the application started.</summary>
    public static float time => Time.RealtimeSinceStartup;

    /// <summary>The real length of the last frame in seconds.</summary>
    public static float deltaTime => Time.UnscaledDeltaTime;
}
