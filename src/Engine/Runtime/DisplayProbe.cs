namespace Engine.Runtime;

/// <summary>
/// Tells before the window library tries whether a window can be opened: on
/// Linux raylib's GLFW needs an X display, and failing inside it takes the
/// process down instead of returning an error. Nothing is connected or loaded
/// here (X library state made before GLFW's own makes window runs crash now and
/// then): a local display is there when its server's socket file is.
/// </summary>
public static class DisplayProbe
{
    private const string LocalSocketFolder = "/tmp/.X11-unix";

    /// <summary>Null when a window can be opened (or this cannot be told); otherwise why not, in words for the user.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no display (the DISPLAY environment variable is not set)";
        return LocalDisplayMissing(name) ? $"the display {name} cannot be opened (no X server listens there)" : null;
    }

    /// <summary>DISPLAY is [host]:number[.screen]; a local one ("" or "unix" host) listens on /tmp/.X11-unix/X{number}.</summary>
    private static bool LocalDisplayMissing(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return true;
        var host = display[..colon];
        if (host.Length > 0 && host != "unix") return false;
        var numberText = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, out var number) || number < 0) return true;
        return !File.Exists(Path.Combine(LocalSocketFolder, "X" + number));
    }
}
