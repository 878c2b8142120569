using Engine.Diagnostics;
using Engine.Platform;
using Framework.Diag;
using Framework.Platform;
using Services.Collect;

namespace Desktop;

/// <summary>
/// The collection service of a desktop run: started in this process on the
/// build settings' port, storing into "collect/reports.db" in the data folder,
/// with the collection host name in its resolver's table. When the port is
/// taken (another run's service), it takes a free one and this run's reports
/// are sent there, so every run's reports land in its own data folder.
/// </summary>
public static class LocalCollection
{
    public const string DatabaseFile = "collect/reports.db";

    public static CollectService? Start()
    {
        var port = BuildSettings.Current.GetInt(CollectCommand.ServicePortKey, -1);
        if (port is < 0 or > 65535)
        {
            EngineConsole.Warning($"COLLECT: the build settings have no \"{CollectCommand.ServicePortKey}\"; no collection service in this run");
            return null;
        }
        ReportSettings.ClearPortMove();
        var database = Path.Combine(AppInfo.DataFolder, DatabaseFile);
        var service = TryStart(database, port);
        if (service == null && port != 0)
        {
            service = TryStart(database, 0);
            if (service != null)
            {
                EngineConsole.Warning($"COLLECT: 127.0.0.1:{port} is taken; this run collects on port {service.Port}");
                ReportSettings.MovePort(port, service.Port);
            }
        }
        if (service == null) return null;
        var host = ReportSettings.CollectionHost;
        if (host.Length > 0) service.Store.SetResolverAddresses(host, "127.0.0.1");
        // The service has said where it listens; where its reports page is matters when looking closer.
        EngineConsole.Debug($"Desktop: reports are collected at http://127.0.0.1:{service.Port}/reports into {service.Store.Path}");
        return service;
    }

    private static CollectService? TryStart(string database, int port)
    {
        var service = new CollectService(database, port, CollectOptions.FromSettings(BuildSettings.Current));
        try
        {
            service.Start();
            return service;
        }
        catch (Exception e) when (e is IOException or System.Data.Common.DbException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"COLLECT: cannot start on 127.0.0.1:{port} ({e.Message})");
            service.Dispose();
            return null;
        }
    }
}
