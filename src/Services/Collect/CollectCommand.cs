using Engine.Assets;

namespace Services.Collect;

/// <summary>
/// <c>collect [--port N] --db FILE|URL [--resolve NAME=ADDRESSES]...</c>: runs the
/// collection service until Ctrl+C or SIGTERM, storing into an SQLite file or a
/// PostgreSQL database ("postgres://user:password@host:port/database"). The port
/// and the store's limits come from the build settings ("reportServicePort",
/// "reportStoreMaxRows", ...); each --resolve puts an answer into the resolver's table.
/// </summary>
public static class CollectCommand
{
    public const string Name = "collect";
    public const string Usage = "collect [--port N] --db FILE|postgres://USER:PASSWORD@HOST:PORT/DB [--resolve NAME=ADDRESS[;ADDRESS]]...";
    public const string ServicePortKey = "reportServicePort";

    public static int Run(string[] args)
    {
        int? port = null;
        string? database = null;
        var names = new List<(string Name, string Addresses)>();
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when int.TryParse(value, out var p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--db" when !string.IsNullOrWhiteSpace(value):
                    database = value;
                    i++;
                    break;
                case "--resolve" when value != null && value.IndexOf('=') > 0:
                    names.Add((value[..value.IndexOf('=')], value[(value.IndexOf('=') + 1)..]));
                    i++;
                    break;
                default:
                    return Fail($"bad option \"{args[i]}\" or its value; usage: {Usage}", 2);
            }
        }
        if (database == null) return Fail("--db FILE is required; usage: " + Usage, 2);

        SettingsFile? settings = null;
        try
        {
            settings = SettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "build-settings.json"));
            port ??= settings.GetInt(ServicePortKey);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException)
        {
            if (port == null) return Fail("no --port given and the build settings have no port: " + e.Message, 1);
        }

        using var service = new CollectService(database, port.Value, settings != null ? CollectOptions.FromSettings(settings) : null);
        try
        {
            service.Start();
        }
        catch (Exception e) when (e is IOException or System.Data.Common.DbException or UnauthorizedAccessException or ArgumentException)
        {
            // The store is named by its description, never by a connection string that may hold a password.
            return Fail($"cannot start on 127.0.0.1:{port}: {e.Message}", 1);
        }
        foreach (var (name, addresses) in names) service.Store.SetResolverAddresses(name, addresses);
        Console.WriteLine($"collection service on http://127.0.0.1:{service.Port}/reports (Ctrl+C stops)");
        StopSignal.Wait();
        return 0;
    }

    private static int Fail(string message, int code)
    {
        Console.Error.WriteLine("collect: " + message);
        return code;
    }
}
