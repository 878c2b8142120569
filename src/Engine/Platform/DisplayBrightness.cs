namespace Engine.Platform;

/// <summary>
/// How bright the window shows what is drawn: 1 as drawn, down to 0 for black. The window backend dims the
/// finished frame by it; a headless run ignores it. Set from any thread (a platform's UI thread sets it).
/// </summary>
public static class DisplayBrightness
{
    private static float _level = 1f;

    public static float Level
    {
        get => Volatile.Read(ref _level);
        set => Volatile.Write(ref _level, float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f));
    }
}
