using Engine.Assets;

namespace Services.Collect;

/// <summary>
/// <c>collect [--port N] --db FILE [--resolve NAME=ADDRESSES]...</c>: runs the
/// collection service until Ctrl+C or SIGTERM. The port defaults to the build
/// settings' "reportServicePort"; each --resolve puts an answer into the resolver's table.
/// </summary>
public static class CollectCommand
{
    public const string Name = "collect";
    public const string Usage = "collect [--port N] --db FILE [--resolve NAME=ADDRESS[;ADDRESS]]...";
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

        if (port == null)
        {
            try
            {
                port = SettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "build-settings.json")).GetInt(ServicePortKey);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException)
            {
                return Fail("no --port given and the build settings have no port: " + e.Message, 1);
            }
        }

        using var service = new CollectService(database, port.Value);
        try
        {
            service.Start();
        }
        catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
        {
            return Fail($"cannot start on 127.0.0.1:{port} with {database}: {e.Message}", 1);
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
