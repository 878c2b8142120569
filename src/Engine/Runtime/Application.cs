using System.ComponentModel;
using System.Diagnostics;
using Engine.Diagnostics;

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

    /// <summary>
    /// Opens a web page in the system's browser. Only http and https addresses are opened,
    /// since the address may come from a server; false (with a console warning) otherwise or
    /// when the system has no browser to open.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineConsole.Warning($"BROWSER: \"{url}\" is not an http or https address; not opened");
            return false;
        }
        try
        {
            using var browser = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            EngineConsole.Warning($"BROWSER: cannot open {uri.AbsoluteUri} ({e.Message})");
            return false;
        }
    }
}
