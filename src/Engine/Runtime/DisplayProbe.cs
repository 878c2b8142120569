using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Engine.Runtime;

/// <summary>
/// Asks the system whether a window can be opened before the window library
/// tries: on Linux raylib's GLFW needs an X display, and failing inside it
/// takes the process down instead of returning an error. The display server is
/// reached by its socket only, so no X library state is made before GLFW's own.
/// </summary>
public static class DisplayProbe
{
    private const string X11Library = "libX11.so.6";
    private const int X11TcpBasePort = 6000;

    /// <summary>Null when a window can be opened; otherwise why not, in words for the user.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no display (the DISPLAY environment variable is not set)";
        if (!NativeLibrary.TryLoad(X11Library, out _)) return $"the X11 client library ({X11Library}) is not installed";
        return CanConnect(name) ? null : $"the display {name} cannot be opened";
    }

    /// <summary>DISPLAY is [host]:number[.screen]; a local one listens on /tmp/.X11-unix/X{number}, a remote one on TCP 6000 + number.</summary>
    private static bool CanConnect(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var numberText = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, out var number) || number < 0) return false;
        var host = display[..colon];
        if (host.Length == 0 || host == "unix")
        {
            var path = "/tmp/.X11-unix/X" + number;
            return TryConnect(new UnixDomainSocketEndPoint(path), AddressFamily.Unix, ProtocolType.Unspecified)
                   || (OperatingSystem.IsLinux() && TryConnect(new UnixDomainSocketEndPoint("\0" + path), AddressFamily.Unix, ProtocolType.Unspecified));
        }
        try
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            // A remote display that does not answer must not hold the start for the system's connect timeout.
            var attempt = socket.BeginConnect(host, X11TcpBasePort + number, null, null);
            if (!attempt.AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(3))) return false;
            socket.EndConnect(attempt);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool TryConnect(System.Net.EndPoint endPoint, AddressFamily family, ProtocolType protocol)
    {
        try
        {
            using var socket = new Socket(family, SocketType.Stream, protocol);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
