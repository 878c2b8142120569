using System.Net;
using System.Net.Sockets;

namespace EndToEnd;

/// <summary>Ports on 127.0.0.1 that nothing listened on a moment ago, for servers a test starts.</summary>
public static class LoopbackPort
{
    /// <summary>A port the system hands out for 127.0.0.1:0, freed again at once.</summary>
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
