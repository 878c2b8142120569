using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Services.Update;

/// <summary>
/// The local update server: serves a Packer-built update root over HTTP on
/// 127.0.0.1. URLs are "/STAMP/PATH": the first segment is the client's cache
/// stamp and is ignored, PATH names a file below the root. Usable in-process
/// (tests, the desktop program) and from the "update" command. Its
/// <see cref="Faults"/> switches make it misbehave on purpose.
/// </summary>
public sealed class UpdateServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping;

    private UpdateServer(WebApplication app, CancellationTokenSource stopping, string root, int port, UpdateFaults faults)
    {
        _app = app;
        _stopping = stopping;
        Root = root;
        Port = port;
        Faults = faults;
    }

    /// <summary>The fault switches and the request log.</summary>
    public UpdateFaults Faults { get; }

    /// <summary>The folder served (full path).</summary>
    public string Root { get; }

    /// <summary>The port it listens on (the one chosen by the system when 0 was asked for).</summary>
    public int Port { get; }

    /// <summary>The update URL template clients use: "http://127.0.0.1:PORT/{0}/".</summary>
    public string UrlTemplate => $"http://127.0.0.1:{Port}/{{0}}/";

    public bool IsRunning { get; private set; } = true;

    /// <summary>Starts serving <paramref name="root"/>; port 0 picks a free port.</summary>
    public static async Task<UpdateServer> StartAsync(string root, int port = 0, UpdateFaults? faults = null)
    {
        var full = Path.GetFullPath(root);
        if (!Directory.Exists(full)) throw new DirectoryNotFoundException($"Update root {full} does not exist.");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        var app = builder.Build();
        faults ??= new UpdateFaults();
        var stopping = new CancellationTokenSource();
        var files = new UpdateFileHandler(full, faults, stopping.Token);
        app.Run(files.HandleAsync);
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            stopping.Dispose();
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new UpdateServer(app, stopping, full, new Uri(address).Port, faults);
    }

    /// <summary>Starts serving and returns once it listens (for hosts without an asynchronous start).</summary>
    public static UpdateServer Start(string root, int port = 0, UpdateFaults? faults = null) =>
        StartAsync(root, port, faults).GetAwaiter().GetResult();

    public async Task StopAsync()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // Stalled and slow answers end now rather than holding the shutdown.
        await _stopping.CancelAsync().ConfigureAwait(false);
        await _app.StopAsync().ConfigureAwait(false);
    }

    public void Stop() => StopAsync().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _stopping.Dispose();
    }
}
