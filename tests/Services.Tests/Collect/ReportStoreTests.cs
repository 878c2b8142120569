/*
 * Runs each scenario twice, once on an SQLite file and once on a PostgreSQL database, with a
 * TestStore supplying an empty target and removing it afterwards. Tests open a ReportStore on that
 * target, write through it and read back what it kept. Declarations with `using` are disposed in
 * reverse order, so the store closes before its file or database goes. Two tests take another way
 * in: one builds an older table by hand before the store opens it, and one posts over HTTP to a
 * running CollectService.
 */
using System.Data.Common;
using System.Net;
using System.Text.Json;
using Services.Collect;

namespace Services.Tests.Collect;

/// <summary>The same cases on the embedded SQLite store and on a real PostgreSQL server.</summary>
public sealed class ReportStoreTests
{
    /// <summary>
    /// Equal arguments give equal fields, since all the others are constants; the first test relies
    /// on this to compare a whole stored value with a freshly built one.
    /// </summary>
    private static ReportFields Fields(int code = 1001, string message = "download failed", string did = "dev-1", string name = "Pixel 8") =>
        new(3, "u42", 1_700_000_000, code, message, did, "android", name, "1.0.2", "Linux", "6.8", "none", "WIFI", "ch1", "cn");

    /// <summary>
    /// `at` comes back as ReceivedAt and is what order and retention are tested on; the log time
    /// inside Fields stays the same for each report.
    /// </summary>
    private static NewReport Report(long at, int code = 1001, string message = "download failed", string did = "dev-1", string name = "Pixel 8") =>
        new("rpg-app", Fields(code, message, did, name), at);

    private static ReportQuery All(int limit = 100) => new(null, null, limit);

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public void Reports_come_back_newest_first_exactly_as_stored_and_filtered(string kind)
    {
        using var target = new TestStore(kind);
        using var store = ReportStore.Open(target.Target);

        // The rows go in oldest first, so the expected order cannot be mere insertion order. The
        // 2000 row differs in code, device id and device name, so each filter below can tell it
        // from the others. The Chinese text with a line break must survive storage unchanged.
        store.Add([Report(1000, message: "下载失败：文件不存在\n第二行"), Report(2000, code: 5003, did: "dev-2", name: "Mi 11"), Report(3000)]);

        var all = store.Latest(All());
        Assert.Equal([3000L, 2000L, 1000L], all.Select(r => r.ReceivedAt));
        Assert.Equal(Fields(message: "下载失败：文件不存在\n第二行"), all[2].Fields);
        Assert.Equal("rpg-app", all[2].AppId);
        Assert.Equal([2000L], store.Latest(new ReportQuery(5003, null, 100)).Select(r => r.ReceivedAt));
        // One query field serves for two columns: "Mi 11" matches a device name here, and "dev-1"
        // matches a device id in the next query.
        Assert.Equal([2000L], store.Latest(new ReportQuery(null, "Mi 11", 100)).Select(r => r.ReceivedAt));
        Assert.Equal([3000L, 1000L], store.Latest(new ReportQuery(null, "dev-1", 100)).Select(r => r.ReceivedAt));
        Assert.Single(store.Latest(All(limit: 1)));
        Assert.Equal(all[1], store.Find(all[1].Id));
        Assert.Null(store.Find(all[0].Id + 100));
        Assert.Equal(3, store.RowCount);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public void Errors_group_by_signature_with_counts_devices_and_first_and_last_seen(string kind)
    {
        using var target = new TestStore(kind);
        using var store = ReportStore.Open(target.Target);

        // The three CRC messages differ only in their hex runs and must fall into one group, while
        // the socket error forms its own. Devices a, b and a make 3 reports but 2 devices.
        store.Add([
            Report(1000, message: "bundle ui/bag.ab: CRC 1a2b3c4d5e6f expected 99aa88bb77cc", did: "a"),
            Report(2000, message: "bundle ui/bag.ab: CRC 0f0f0f0f0f0f expected 123456789abc", did: "b"),
            Report(3000, code: 5003, message: "socket closed after 15 s", did: "a"),
            Report(4000, message: "bundle ui/bag.ab: CRC 111111111111 expected 222222222222", did: "a"),
        ]);

        var groups = store.Groups(All());
        Assert.Equal(2, groups.Count);
        // The CRC group has both the higher count and the later last report, so ordering by either
        // puts it first.
        var crc = groups[0];
        Assert.Equal(1001, crc.Code);
        Assert.Equal(3, crc.Count);
        Assert.Equal(2, crc.Devices);
        Assert.Equal(1000, crc.FirstSeen);
        Assert.Equal(4000, crc.LastSeen);
        // The group shows the text of its newest report, the one at 4000, with the hex digits kept
        // and not replaced as in the signature.
        Assert.Equal("bundle ui/bag.ab: CRC 111111111111 expected 222222222222", crc.LatestMessage);
        Assert.Equal("5003: socket closed after # s", groups[1].Signature);
        Assert.Equal([crc.Signature], store.Groups(new ReportQuery(1001, null, 100)).Select(g => g.Signature));
        // The signature taken from a group works as a filter on single reports, and leads back to
        // the 3 that were counted.
        Assert.Equal(3, store.Latest(new ReportQuery(null, null, 100, crc.Signature)).Count);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public void Retention_drops_the_oldest_rows_past_the_cap_and_the_age(string kind)
    {
        using var target = new TestStore(kind);
        using var store = ReportStore.Open(target.Target);
        var day = (long)TimeSpan.FromDays(1).TotalMilliseconds;
        var now = 100 * day;
        // Report i is 10 - i days old: report 0 is 10 days old and report 9 is 1 day old.
        store.Add(Enumerable.Range(0, 10).Select(i => Report(now - (10 - i) * day, message: $"report {i}")).ToList());

        // Ages 10, 9 and 8 days exceed 7.5, so 3 rows go; the half day keeps every row clear of
        // the boundary. The cap of 1000 plays no part.
        Assert.Equal(3, store.Trim(new RetentionRule(1000, TimeSpan.FromDays(7.5)), now));
        // Now only the cap acts: 7 rows are left, none is 30 days old, and a cap of 3 drops 4.
        // Repeating the same rule must then drop nothing.
        Assert.Equal(4, store.Trim(new RetentionRule(3, TimeSpan.FromDays(30)), now));
        Assert.Equal(0, store.Trim(new RetentionRule(3, TimeSpan.FromDays(30)), now));

        Assert.Equal(["report 9", "report 8", "report 7"], store.Latest(All()).Select(r => r.Fields.CodeMsg));
        Assert.Equal(3, store.RowCount);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public void The_resolver_table_replaces_an_answer(string kind)
    {
        using var target = new TestStore(kind);
        using var store = ReportStore.Open(target.Target);

        store.SetResolverAddresses("collect.example", "10.0.0.1");
        store.SetResolverAddresses("collect.example", "10.0.0.2;10.0.0.3");

        Assert.Equal("10.0.0.2;10.0.0.3", store.ResolverAddresses("collect.example"));
        Assert.Null(store.ResolverAddresses("other.example"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public void A_store_written_before_signatures_gains_them_and_keeps_its_rows(string kind)
    {
        using var target = new TestStore(kind);
        var dialect = kind == TestStore.Sqlite ? (StoreDialect)new SqliteDialect(target.Target) : new PostgresDialect(target.Target);
        using (var connection = dialect.Open())
        {
            // Replace matches the column's exact text, spaces included, and changes nothing when
            // it finds no match. If the schema's wording of this column changes, change it here
            // too, or the "old" table will already have a signature.
            var old = dialect.Schema(ReportStore.Schema()).Replace(",\n    signature    TEXT    NOT NULL DEFAULT ''", "");
            old = old[..old.IndexOf("CREATE INDEX", StringComparison.Ordinal)];
            Execute(connection, old);
            Execute(connection, "INSERT INTO reports (received_at, app_id, server_id, uid, log_time, code, code_msg, did, device, device_name, " +
                                "game_version, os, os_version, mno, nm, channel, geo) VALUES (5, 'a', 1, 'u', 1, 7, 'lost 12 files', 'd', 'x', 'n', " +
                                "'1', 'o', 'v', 'm', 'w', 'c', 'g')");
        }
        (dialect as IDisposable)?.Dispose();

        // Opening is the only step between the old table and the query, so it must add the column
        // and fill it for existing rows: code 7 and "lost 12 files" give "7: lost # files".
        using var store = ReportStore.Open(target.Target);

        Assert.Equal("7: lost # files", Assert.Single(store.Groups(All())).Signature);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStore.Kinds), MemberType = typeof(TestStore))]
    public async Task A_burst_of_posts_from_eight_senders_is_stored_whole_through_a_small_queue(string kind)
    {
        using var target = new TestStore(kind);
        var options = new CollectOptions { QueueCapacity = 16, BatchSize = 8 };
        using var service = new CollectService(target.Target, options: options);
        await service.StartAsync();
        using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{service.Port}") };

        // Select is lazy; WhenAll enumerates it and so starts all eight senders. Each awaits its
        // reply before posting again, so at most 8 requests are open at a time.
        var senders = Enumerable.Range(0, 8).Select(async sender =>
        {
            for (var i = 0; i < 50; i++)
            {
                var body = CollectFixture.Body(CollectFixture.SampleFields($"sender {sender} report {i}", did: $"dev-{sender}"));
                var response = await client.PostAsync("/api/apm/burst", CollectFixture.Form(body));
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            }
        });
        await Task.WhenAll(senders);

        // No wait stands between the last reply and this count, so the test relies on a report
        // being countable once its post has been answered.
        Assert.Equal(400, service.Store.RowCount);
        Assert.InRange(service.Ingest.MaxDepth, 1, options.QueueCapacity);
        using var json = JsonDocument.Parse(await client.GetStringAsync("/reports.json?limit=1000"));
        Assert.Equal(400, json.RootElement.GetArrayLength());
        // Each message names its sender and number, so 8 x 50 distinct texts show that no report
        // was lost and replaced by a copy of another.
        Assert.Equal(400, json.RootElement.EnumerateArray().Select(e => e.GetProperty("code_msg").GetString()).Distinct().Count());
    }

    private static void Execute(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
