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
/// taken (another run's service), the run goes on and its reports reach that service.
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
        var service = new CollectService(Path.Combine(AppInfo.DataFolder, DatabaseFile), port);
        try
        {
            service.Start();
        }
        catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"COLLECT: cannot start on 127.0.0.1:{port} ({e.Message}); reports go to whatever listens there");
            service.Dispose();
            return null;
        }
        var host = ReportSettings.CollectionHost;
        if (host.Length > 0) service.Store.SetResolverAddresses(host, "127.0.0.1");
        Console.WriteLine($"Desktop: reports are collected at http://127.0.0.1:{service.Port}/reports into {service.Store.Path}");
        return service;
    }
}
