using System.Diagnostics;
using Engine.Net;
using Framework.Platform;
using Services.Game;

/// <summary>
/// How many idle, handshaken connections the game server holds, and what each costs it.
/// The server runs in this process; the clients run in a child process (this program
/// with "idle-clients"), so the figures are the server's alone: the growth of its
/// working set and of its managed heap, per connection.
/// <code>dotnet run -c Release --project bench/Net -- idle-connections [COUNT]</code>
/// </summary>
internal static class IdleConnections
{
    public const string MeasureCommand = "idle-connections";
    public const string ClientsCommand = "idle-clients";

    public static int Measure(int count)
    {
        var keys = FrameKeys.FromSettings(BuildSettings.Current);
        using var server = new GameServer(keys, 0, new GameServerOptions
        {
            MaxConnections = count + 100,
            MaxSessions = count + 100,
            IdleTimeout = TimeSpan.FromMinutes(10),
        });
        Engine.Diagnostics.EngineConsole.Echo = false;
        server.Start();
        var (workingSetBefore, heapBefore) = Footprint();

        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(IdleConnections).Assembly.Location);
        start.ArgumentList.Add(ClientsCommand);
        start.ArgumentList.Add(server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var clients = Process.Start(start)!;
        var ready = clients.StandardOutput.ReadLine();
        if (ready != "ready")
        {
            Console.Error.WriteLine("idle-connections: the clients did not connect: " + ready);
            return 1;
        }
        var (workingSetAfter, heapAfter) = Footprint();
        var held = server.ConnectionCount;

        Console.WriteLine($"connections held: {held} of {count} (sessions {server.SessionCount})");
        Console.WriteLine($"server working set: {Megabytes(workingSetBefore)} MB before, {Megabytes(workingSetAfter)} MB with the connections, " +
                          $"{(workingSetAfter - workingSetBefore) / Math.Max(1, held)} bytes per connection");
        Console.WriteLine($"server managed heap: {Megabytes(heapBefore)} MB before, {Megabytes(heapAfter)} MB with the connections, " +
                          $"{(heapAfter - heapBefore) / Math.Max(1, held)} bytes per connection");
        clients.StandardInput.Close();
        clients.WaitForExit();
        return held == count ? 0 : 1;
    }

    /// <summary>The child: opens and handshakes <paramref name="count"/> connections, says "ready", and holds them until its input closes.</summary>
    public static int HoldClients(int port, int count)
    {
        var keys = FrameKeys.FromSettings(BuildSettings.Current);
        var clients = new List<WireClient>(count);
        for (var i = 0; i < count; i++)
        {
            var client = new WireClient(keys);
            client.Connect(port);
            clients.Add(client);
        }
        Console.WriteLine("ready");
        Console.In.ReadToEnd();
        foreach (var client in clients) client.Dispose();
        return 0;
    }

    private static (long WorkingSet, long Heap) Footprint()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return (self.WorkingSet64, GC.GetTotalMemory(true));
    }

    private static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
