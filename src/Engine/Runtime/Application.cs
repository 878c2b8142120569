namespace Engine.Runtime;

/// <summary>
/// The application's own request to end. Any code may ask; the frame driver
/// finishes the current frame, sends the quit event and stops. Safe from any thread.
/// </summary>
public static class Application
{
    private static volatile bool _quitRequested;

    /// <summary>True from <see cref="Quit"/> until a frame driver has honoured it.</summary>
    public static bool IsQuitRequested => _quitRequested;

    /// <summary>Asks the running frame driver to stop after the current frame.</summary>
    public static void Quit() => _quitRequested = true;

    internal static void ClearQuitRequest() => _quitRequested = false;
}
