namespace Engine.Core;

/// <summary>
/// Frame time as the frame driver advances it. Game time is scaled by
/// <see cref="TimeScale"/>; real time is not. Read on the main thread.
/// </summary>
public static class Time
{
    /// <summary>Game seconds since start, slowed or stopped by the time scale.</summary>
    public static float GameTime { get; private set; }

    /// <summary>Real seconds since the application started.</summary>
    public static float RealtimeSinceStartup { get; private set; }

    /// <summary>Game-time length of the last frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real length of the last frame.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of the frame being run (1 for the first); 0 before any frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Length of one fixed step in game seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    private static float _timeScale = 1f;

    /// <summary>Multiplier from real to game time; 0 stops game time.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    internal static void Advance(float realDelta)
    {
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        RealtimeSinceStartup += realDelta;
        GameTime += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        GameTime = RealtimeSinceStartup = DeltaTime = UnscaledDeltaTime = 0f;
        FrameCount = 0;
        _timeScale = 1f;
        FixedDeltaTime = 0.02f;
    }
}
