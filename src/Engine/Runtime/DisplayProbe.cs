using System.Runtime.InteropServices;

namespace Engine.Runtime;

/// <summary>
/// Asks the system whether a window can be opened before the window library
/// tries: on Linux raylib's GLFW needs an X display, and failing inside it
/// takes the process down instead of returning an error.
/// </summary>
public static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";

    /// <summary>Null when a window can be opened; otherwise why not, in words for the user.</summary>
    public static unsafe string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no display (the DISPLAY environment variable is not set)";
        if (!NativeLibrary.TryLoad(X11Library, out var x11)) return $"the X11 client library ({X11Library}) is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
            return $"the X11 client library ({X11Library}) lacks XOpenDisplay";
        var open = (delegate* unmanaged<nint, nint>)openExport;
        var close = (delegate* unmanaged<nint, int>)closeExport;
        var display = open(0);
        if (display == 0) return $"the display {name} cannot be opened";
        close(display);
        return null;
    }
}
