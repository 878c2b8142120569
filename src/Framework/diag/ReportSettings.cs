using Engine.Diagnostics;
using Framework.Platform;

namespace Framework.Diag;

/// <summary>
/// The report settings of the build settings file: the default collection
/// endpoint and one per region ("http(s)://host/api/apm/&lt;application id&gt;"),
/// the collection service's host name (looked up when it does not resolve),
/// the name resolver's base URL (addressed by IP) and the port a report is
/// re-posted to through the resolved address. A missing value reads as empty
/// (or 0) and is warned about once: reports are then consumed unsent.
/// </summary>
public static class ReportSettings
{
    public const string EndpointKey = "reportEndpoint";
    public const string RegionEndpointsKey = "reportRegionEndpoints";
    public const string CollectionHostKey = "reportCollectionHost";
    public const string ResolverUrlKey = "reportResolverUrl";
    public const string ProxyPortKey = "reportProxyPort";

    /// <summary>The regions with an endpoint of their own.</summary>
    public static readonly string[] Regions = ["tw", "kr", "th", "jp", "eu", "ru"];

    private static readonly HashSet<string> Warned = new();
    private static (int From, int To)? _portMove;

    public static string Endpoint => Moved(Text(EndpointKey));

    public static string CollectionHost => Text(CollectionHostKey);

    public static string ResolverUrl => Moved(Text(ResolverUrlKey).TrimEnd('/'));

    public static int ProxyPort
    {
        get
        {
            var port = BuildSettings.Current.GetInt(ProxyPortKey, 0);
            if (port is < 1 or > 65535) Warn(ProxyPortKey);
            return _portMove is { } move && port == move.From ? move.To : port;
        }
    }

    /// <summary>
    /// Sends what the settings address on port <paramref name="from"/> to
    /// <paramref name="to"/> instead (a local service that had to take a free
    /// port); null puts the settings back as they are.
    /// </summary>
    public static void MovePort(int from, int to) => _portMove = (from, to);

    public static void ClearPortMove() => _portMove = null;

    private static string Moved(string url)
    {
        if (_portMove is not { } move || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Port != move.From) return url;
        return new UriBuilder(uri) { Port = move.To }.Uri.ToString().TrimEnd('/') + (url.EndsWith('/') ? "/" : "");
    }

    /// <summary>The endpoint of one of <see cref="Regions"/>; empty when the settings have none for it.</summary>
    public static string RegionEndpoint(string region)
    {
        var settings = BuildSettings.Current;
        var endpoint = settings.Has(RegionEndpointsKey) ? settings.GetSection(RegionEndpointsKey).GetString(region, "") : "";
        if (endpoint.Length == 0) Warn(RegionEndpointsKey + "." + region);
        return Moved(endpoint);
    }

    private static string Text(string key)
    {
        var value = BuildSettings.Current.GetString(key, "");
        if (value.Length == 0) Warn(key);
        return value;
    }

    private static void Warn(string key)
    {
        lock (Warned)
            if (!Warned.Add(key)) return;
        EngineConsole.Warning($"REPORT: the build settings have no \"{key}\"; reports that need it are not sent");
    }
}
