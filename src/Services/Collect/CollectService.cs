using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Services.Collect;

/// <summary>
/// The collection service on 127.0.0.1 (Kestrel):
/// <list type="bullet">
/// <item>POST /api/apm/&lt;app id&gt;: a report as a form body (<see cref="ReportForm"/>); 200 and stored,
/// or 400 (malformed), 413 (too large), 415 (not a form) and nothing stored. The absolute-URI
/// request form that a post through a proxy address sends is accepted the same way.</item>
/// <item>GET /reports: the errors grouped by signature (count, first and last seen, devices), or with
/// "view=all" or a "signature" the latest reports themselves; GET /reports/&lt;id&gt;: one report whole;
/// GET /reports.json: the latest reports as JSON. Filters: code, device, signature, limit.</item>
/// <item>GET /d?dn=NAME: the name resolver, answering the ";"-separated addresses of its own table (empty when unknown).</item>
/// </list>
/// Posts go through a bounded queue into batched writes (<see cref="ReportIngest"/>), at most
/// <see cref="CollectOptions.PostsPerDevicePerMinute"/> per device (429 beyond); the store keeps
/// what the retention rule allows. Port 0 picks a free port; <see cref="Port"/> tells which once started.
/// </summary>
public sealed partial class CollectService : IDisposable
{
    public const int MaxBodyBytes = 512 * 1024;
    private const string FormType = "application/x-www-form-urlencoded";

    private readonly int _requestedPort;
    private readonly string _storeTarget;
    private readonly CollectOptions _options;
    private WebApplication? _app;
    private ReportStore? _store;
    private ReportIngest? _ingest;

    /// <param name="store">an SQLite file path, or a PostgreSQL URL ("postgres://...") or keyword string</param>
    public CollectService(string store, int port = 0, CollectOptions? options = null)
    {
        _storeTarget = store;
        _requestedPort = port;
        _options = options ?? CollectOptions.Default;
    }

    /// <summary>The port the service listens on, once started.</summary>
    public int Port { get; private set; }

    /// <summary>The store, once started (tests and hosts seed the resolver table through it).</summary>
    public ReportStore Store => _store ?? throw new InvalidOperationException("The collection service is not running.");

    /// <summary>The ingest queue, once started.</summary>
    public ReportIngest Ingest => _ingest ?? throw new InvalidOperationException("The collection service is not running.");

    /// <summary>Where a client posts for <paramref name="appId"/>.</summary>
    public string EndpointFor(string appId) => $"http://127.0.0.1:{Port}/api/apm/{appId}";

    /// <summary>Opens the store and starts listening; throws when the port is taken or the file cannot be opened.</summary>
    public void Start() => StartAsync().GetAwaiter().GetResult();

    public async Task StartAsync()
    {
        if (_app != null) throw new InvalidOperationException("The collection service is already running.");
        var store = ReportStore.Open(_storeTarget);
        var ingest = new ReportIngest(store, _options);
        var limit = new DeviceRateLimit(_options.PostsPerDevicePerMinute, _options.TrackedDevices);
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.Logging.ClearProviders();
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.Listen(IPAddress.Loopback, _requestedPort);
                kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
                kestrel.AddServerHeader = false;
            });
            var app = builder.Build();
            app.MapPost("/api/apm/{appId}", (HttpContext context, string appId) => AcceptReport(context, appId, ingest, limit));
            app.MapGet("/reports", (HttpContext context) => ListReports(context, store, json: false));
            app.MapGet("/reports.json", (HttpContext context) => ListReports(context, store, json: true));
            app.MapGet("/reports/{id:long}", (HttpContext context, long id) => ShowReport(context, store, id));
            app.MapGet("/d", (HttpContext context) => Resolve(context, store));
            await app.StartAsync();
            _app = app;
            _store = store;
            _ingest = ingest;
            Port = ListeningPort(app);
            EngineConsole.Log($"COLLECT: listening on 127.0.0.1:{Port}, storing into {store.Path}");
        }
        catch
        {
            await ingest.DisposeAsync();
            store.Dispose();
            throw;
        }
    }

    /// <summary>Stops listening and closes the store. Idempotent.</summary>
    public void Stop() => StopAsync().GetAwaiter().GetResult();

    public async Task StopAsync()
    {
        var app = _app;
        if (app == null) return;
        _app = null;
        await app.StopAsync();
        await app.DisposeAsync();
        if (_ingest != null) await _ingest.DisposeAsync();
        _ingest = null;
        _store?.Dispose();
        _store = null;
        EngineConsole.Log("COLLECT: stopped");
    }

    public void Dispose() => Stop();

    private static async Task AcceptReport(HttpContext context, string appId, ReportIngest ingest, DeviceRateLimit limit)
    {
        if (!AppIdPattern().IsMatch(appId))
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "bad application id");
            return;
        }
        if (!IsForm(context.Request.ContentType))
        {
            await Refuse(context, StatusCodes.Status415UnsupportedMediaType, "the body must be " + FormType);
            return;
        }

        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            await context.Request.Body.CopyToAsync(buffer, context.RequestAborted);
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, $"the body is larger than {MaxBodyBytes} bytes");
            return;
        }

        if (!ReportForm.TryParse(body, out var fields, out var error))
        {
            await Refuse(context, StatusCodes.Status400BadRequest, error);
            return;
        }
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (!limit.TryTake(fields!.Did, now))
        {
            await Refuse(context, StatusCodes.Status429TooManyRequests, "too many reports from this device; try again in a minute");
            return;
        }
        if (!await ingest.StoreAsync(new NewReport(appId, fields, now), context.RequestAborted))
        {
            await Refuse(context, StatusCodes.Status503ServiceUnavailable, "the service is busy; the report was not stored");
            return;
        }
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync("ok");
    }

    private static async Task ListReports(HttpContext context, ReportStore store, bool json)
    {
        if (!ReportQuery.TryRead(context.Request.Query, out var query, out var error))
        {
            await Refuse(context, StatusCodes.Status400BadRequest, error);
            return;
        }
        if (json)
        {
            var reports = store.Latest(query);
            context.Response.ContentType = "application/json; charset=utf-8";
            using var buffer = new MemoryStream();
            ReportsJson.Write(buffer, reports);
            await context.Response.Body.WriteAsync(buffer.ToArray());
        }
        else
        {
            var all = context.Request.Query["view"] == "all" || query.Signature != null;
            var page = all ? ReportsPage.RenderList(store.Latest(query), query) : ReportsPage.RenderGroups(store.Groups(query), query);
            context.Response.ContentType = "text/html; charset=utf-8";
            await context.Response.WriteAsync(page, Encoding.UTF8);
        }
    }

    private static async Task ShowReport(HttpContext context, ReportStore store, long id)
    {
        var report = store.Find(id);
        if (report == null)
        {
            await Refuse(context, StatusCodes.Status404NotFound, $"no report {id}");
            return;
        }
        context.Response.ContentType = "text/html; charset=utf-8";
        await context.Response.WriteAsync(ReportsPage.RenderReport(report), Encoding.UTF8);
    }

    private static async Task Resolve(HttpContext context, ReportStore store)
    {
        var name = context.Request.Query["dn"].ToString().Trim();
        if (name.Length == 0 || name.Length > 253)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "dn must be a host name");
            return;
        }
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(store.ResolverAddresses(name) ?? "");
    }

    private static async Task Refuse(HttpContext context, int status, string reason)
    {
        EngineConsole.Warning($"COLLECT: refused {context.Request.Method} {context.Request.Path} with {status}: {reason}");
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(reason);
    }

    private static bool IsForm(string? contentType) =>
        contentType != null && contentType.Split(';')[0].Trim().Equals(FormType, StringComparison.OrdinalIgnoreCase);

    private static int ListeningPort(WebApplication app)
    {
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("Kestrel reports no address.");
        return new Uri(address).Port;
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,64}$")]
    private static partial Regex AppIdPattern();
}
