/*
 * Runs the headless game with a script that fails on purpose, then checks that the collection
 * database in the run's data folder holds both the step log and the error. The test reads that
 * SQLite file through Rows once the game has ended, then starts a CollectService on the same file
 * and fetches its reports page over HTTP. Squat holds the configured collection port during the
 * run, so the reports must arrive even though that port is taken.
 */
using Desktop;
using Microsoft.Data.Sqlite;
using Services.Collect;

namespace EndToEnd;

public sealed class ReportTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    [Fact]
    public async Task A_default_run_stores_the_step_log_and_a_script_failure_in_the_collection_service()
    {
        var scripts = DesktopProcess.TempDir("scripts");
        // FirstInit sends the step log, and only the third Update fails, so one run yields both
        // kinds of report. The error text mixes &, =, % and Chinese characters because these break
        // first when a message is badly escaped on its way to the database or the page.
        File.WriteAllText(Path.Combine(scripts, "LuaStart.lua"), """
            local frames = 0
            function FirstInit() FirstUtil.SendStepLogList() end
            function Update()
              frames = frames + 1
              if frames == 3 then error('no bundle ui/missing.ab & retry=1 100% 失败') end
            end
            """);
        var data = DesktopProcess.TempDir("data");
        // Another program on the collection port (a player's running game, say) must not take this run's reports.
        using var squatter = Squat(Framework.Platform.BuildSettings.Current.GetInt(CollectCommand.ServicePortKey));

        var result = DesktopProcess.Run(Limit, "--headless", "--frames", "60", "--scripts", scripts, "--data-dir", data);

        // The script error also fails the run.
        Assert.True(result.ExitCode == Program.ExitScriptError, result.Error);
        var database = Path.Combine(data, LocalCollection.DatabaseFile);
        var rows = Rows(database);
        // One row must hold all three steps. The line break before 10 and 11 pins each to the
        // start of a line, so a step such as 110 cannot match.
        Assert.Contains(rows, r => r.Code == 1006 && r.Message.StartsWith("1,InitWorker===") && r.Message.Contains("\n10,MainControlAwake:===") && r.Message.Contains("\n11,FirstInit:==="));
        Assert.Contains(rows, r => r.Code == 5003 && r.Message.Contains("no bundle ui/missing.ab & retry=1 100% 失败"));

        // The page of the service lists what the run stored.
        using var service = new CollectService(database);
        service.Start();
        using var client = new HttpClient();
        var page = await client.GetStringAsync($"http://127.0.0.1:{service.Port}/reports?code=5003");
        // The page is HTML, so the stored & comes back as &amp; while the Chinese text stays as it
        // is.
        Assert.Contains("no bundle ui/missing.ab &amp; retry=1 100% 失败", page);
    }

    /// <summary>
    /// Returns null when the port is already in use; the caller's using declaration accepts null
    /// and disposes nothing.
    /// </summary>
    private static System.Net.Sockets.TcpListener? Squat(int port)
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
        try
        {
            listener.Start();
            return listener;
        }
        catch (System.Net.Sockets.SocketException)
        {
            return null; // already taken, which is just as good
        }
    }

    private static List<(long Code, string Message)> Rows(string database)
    {
        // Without pooling the file is released when the connection is disposed, before the service
        // opens it. Read-only mode makes a missing database fail here instead of being created
        // empty.
        using var connection = new SqliteConnection($"Data Source={database};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT code, code_msg FROM reports ORDER BY id";
        using var reader = command.ExecuteReader();
        var rows = new List<(long, string)>();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetString(1)));
        return rows;
    }
}
