namespace Engine.Web;

/// <summary>The process's one HTTP connection pool; every web request goes through it.</summary>
internal static class HttpTransport
{
    private static readonly SocketsHttpHandler Handler = new()
    {
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    };

    /// <summary>No overall time limit: callers decide how long they wait (or abort).</summary>
    public static readonly HttpClient Client = new(Handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
}
