/*
 * Starts a collection service on a store, floods it over loopback HTTP and checks the store's row
 * count against the accepted posts. The top-level code reads the options, then calls Measure once
 * for SQLite in a temporary folder and, when a server URL is known, again for a database it
 * creates and drops. Measure starts its own service, lets the senders share one counter of report
 * numbers, and prints one table row. Nested finally blocks remove the database before the folder,
 * even when a run throws.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using Npgsql;
using Services.Collect;

// Report ingestion under load: N reports from S concurrent senders into the collection service, on SQLite and
// (with --postgres URL or RPG_TEST_POSTGRES) on a fresh database of a PostgreSQL server. Prints reports per second,
// the deepest the ingest queue got against its cap, and how many rows the store holds afterwards.
//   dotnet run -c Release --project bench/Collect -- [--reports 100000] [--senders 8] [--postgres URL]
var reports = 100_000;
var senders = 8;
// The environment value is the default, so --postgres overrides it.
var postgres = Environment.GetEnvironmentVariable("RPG_TEST_POSTGRES");
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--reports": reports = int.Parse(args[++i]); break;
        case "--senders": senders = int.Parse(args[++i]); break;
        case "--postgres": postgres = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: Collect [--reports N] [--senders S] [--postgres URL]");
            return 2;
    }
}

var folder = Directory.CreateTempSubdirectory("collect-bench").FullName;
Console.WriteLine($"{reports} reports from {senders} concurrent senders");
Console.WriteLine($"{"store",-12} {"reports/s",10} {"seconds",8} {"max queue",10} {"cap",7} {"stored",8} {"refused",8}");
try
{
    await Measure("SQLite", Path.Combine(folder, "reports.db"));
    if (string.IsNullOrEmpty(postgres))
    {
        Console.WriteLine("PostgreSQL   (skipped: give --postgres URL or set RPG_TEST_POSTGRES; .ci/postgres starts a throwaway server)");
    }
    else
    {
        var admin = PostgresDialect.FromUrl(postgres);
        var database = "collect_bench_" + Guid.NewGuid().ToString("N");
        await Sql(admin, $"CREATE DATABASE \"{database}\"");
        try
        {
            await Measure("PostgreSQL", new NpgsqlConnectionStringBuilder(admin) { Database = database }.ConnectionString);
        }
        finally
        {
            // Closed connections stay open in Npgsql's pools, and PostgreSQL refuses to drop a
            // database with sessions on it; FORCE ends those that remain.
            NpgsqlConnection.ClearAllPools();
            await Sql(admin, $"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)");
        }
    }
}
finally
{
    Directory.Delete(folder, recursive: true);
}
return 0;

async Task Measure(string name, string store)
{
    var options = CollectOptions.Default;
    using var service = new CollectService(store, options: options);
    await service.StartAsync();
    using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = senders };
    using var client = new HttpClient(handler) { BaseAddress = new Uri($"http://127.0.0.1:{service.Port}") };
    var refused = 0;
    // Starts at -1 because Increment returns the new value: the first post gets 0, and each number
    // below reports goes to exactly one sender.
    var next = -1;
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, senders).Select(async _ =>
    {
        int n;
        while ((n = Interlocked.Increment(ref next)) < reports)
        {
            using var response = await client.PostAsync("/api/apm/bench", Form(n));
            if (!response.IsSuccessStatusCode) Interlocked.Increment(ref refused);
        }
    }));
    clock.Stop();
    // Read after the clock stops, so the count is not part of the rate; refused reports are, since
    // the rate divides all reports by the time.
    var stored = service.Store.RowCount;
    Console.WriteLine($"{name,-12} {reports / clock.Elapsed.TotalSeconds,10:F0} {clock.Elapsed.TotalSeconds,8:F2} {service.Ingest.MaxDepth,10} " +
                      $"{options.QueueCapacity,7} {stored,8} {refused,8}");
    // With 100,000 reports, 10 refused and 99,980 rows, 10 accepted reports are missing.
    if (stored != reports - refused) Console.WriteLine($"  LOST: {reports - refused - stored} accepted report(s) are not in the store");
}

// Many players' devices, a few reports each (under the per-device limit), each message its own.
static ByteArrayContent Form(int n)
{
    // The moduli spread the load: 100,000 reports over 5,000 devices is 20 each, and the report
    // number keeps each message distinct.
    var body = $"&server_id=3&uid=u{n % 977}&log_time=1700000000&code={1001 + n % 7}&code_msg=" +
               Uri.EscapeDataString($"bundle ui/panel{n % 50}.ab failed after {n % 4} attempts (report {n})") +
               $"&did=device-{n % 5000}&device=android&device_name=Phone&game_version=1.0.2&os=Android&os_version=14" +
               "&Mno=none&Nm=WIFI&channel=ch1&geo=cn";
    var content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(body));
    content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
    return content;
}

static async Task Sql(string connectionString, string sql)
{
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync();
    await using var command = connection.CreateCommand();
    command.CommandText = sql;
    await command.ExecuteNonQueryAsync();
}
