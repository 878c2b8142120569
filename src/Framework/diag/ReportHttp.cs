using System.Collections.Concurrent;
using System.Net;

namespace Framework.Diag;

/// <summary>
/// The HTTP clients of the report transport: one shared direct client (no
/// proxy, whatever the environment says) and one client per proxy address,
/// kept for reuse. Timeouts are per request, so the clients never time out themselves.
/// </summary>
internal static class ReportHttp
{
    private const int MaxProxyClients = 8;
    private static readonly ConcurrentDictionary<string, HttpClient> ProxyClients = new();

    public static HttpClient Direct { get; } = Create(proxyAddress: null);

    /// <summary>A client that sends every request through the HTTP proxy at <paramref name="address"/> ("ip:port").</summary>
    public static HttpClient Through(string address)
    {
        if (ProxyClients.TryGetValue(address, out var client)) return client;
        // A resolver answers few addresses; past the cap a client is still made, just not kept.
        if (ProxyClients.Count >= MaxProxyClients) return Create(address);
        return ProxyClients.GetOrAdd(address, Create);
    }

    private static HttpClient Create(string? proxyAddress)
    {
        var handler = new SocketsHttpHandler
        {
            UseProxy = proxyAddress != null,
            Proxy = proxyAddress != null ? new FixedProxy(new Uri("http://" + proxyAddress)) : null,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AllowAutoRedirect = false,
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    // Every destination goes through the address, loopback names included.
    private sealed class FixedProxy(Uri address) : IWebProxy
    {
        public ICredentials? Credentials { get; set; }

        public Uri GetProxy(Uri destination) => address;

        public bool IsBypassed(Uri host) => false;
    }
}
