using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Services.Collect;

namespace Services.Tests.Collect;

public sealed class CollectServiceTests : IDisposable
{
    private readonly CollectFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Theory]
    [InlineData("plain text")]
    [InlineData("http://cdn.example.com/a.ab?v=1&x=2%203 failed")]
    [InlineData("下载失败：文件不存在\n第二行\r\n第三行")]
    [InlineData("plus + and %zz and trailing &")]
    public async Task A_report_is_stored_exactly_as_posted(string message)
    {
        var response = await _fx.Post(CollectFixture.Body(CollectFixture.SampleFields(message)), "rpg-app");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var row = Assert.Single(_fx.Rows());
        Assert.Equal(message, row["code_msg"]);
        Assert.Equal("rpg-app", row["app_id"]);
        Assert.Equal(3L, row["server_id"]);
        Assert.Equal("u42", row["uid"]);
        Assert.Equal(1700000000L, row["log_time"]);
        Assert.Equal(1001L, row["code"]);
        Assert.Equal("dev-1", row["did"]);
        Assert.Equal("Pixel 8", row["device_name"]);
        Assert.Equal("none", row["mno"]);
        Assert.Equal("WIFI", row["nm"]);
        Assert.Equal("cn", row["geo"]);
    }

    [Fact]
    public async Task Raw_utf8_and_plus_spaces_are_read_as_a_form_reader_would()
    {
        var fields = CollectFixture.SampleFields();
        var body = CollectFixture.Body(fields.Where(f => f.Key != "code_msg")) + "&code_msg=中文+text";

        Assert.Equal(HttpStatusCode.OK, (await _fx.Post(body)).StatusCode);
        Assert.Equal("中文 text", Assert.Single(_fx.Rows())["code_msg"]);
    }

    [Fact]
    public async Task A_post_in_absolute_uri_form_through_the_service_as_proxy_is_stored()
    {
        using var handler = new SocketsHttpHandler { Proxy = new WebProxy($"http://127.0.0.1:{_fx.Service.Port}"), UseProxy = true };
        using var client = new HttpClient(handler);

        // The target name does not resolve; only the proxy address is ever connected to.
        var response = await client.PostAsync($"http://collect.invalid:{_fx.Service.Port}/api/apm/test",
            CollectFixture.Form(CollectFixture.Body(CollectFixture.SampleFields("through the address"))));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("through the address", Assert.Single(_fx.Rows())["code_msg"]);
    }

    public static TheoryData<string, string> MalformedBodies()
    {
        string Without(string name) => CollectFixture.Body(CollectFixture.SampleFields().Where(f => f.Key != name));
        var good = CollectFixture.Body(CollectFixture.SampleFields());
        return new TheoryData<string, string>
        {
            { "missing field", Without("geo") },
            { "unknown field", good + "&extra=1" },
            { "field twice", good + "&uid=again" },
            { "server id not a number", good.Replace("&server_id=3", "&server_id=three") },
            { "log time not a number", good.Replace("&log_time=1700000000", "&log_time=17.5") },
            { "code too large for an int", good.Replace("&code=1001", "&code=99999999999") },
            { "cut percent escape", Without("geo") + "&geo=%E4%B" },
            { "bad hex in escape", Without("geo") + "&geo=%G1" },
            { "pair without equals", good + "&geo" },
            { "text too long", Without("did") + "&did=" + new string('x', ReportForm.MaxTextLength + 1) },
            { "message too long", Without("code_msg") + "&code_msg=" + new string('x', ReportForm.MaxMessageLength + 1) },
            { "empty body", "" },
            { "not a form", "{\"code\":1001}" },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public async Task Malformed_bodies_are_refused_and_nothing_is_stored(string why, string body)
    {
        var response = await _fx.Post(body);

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, why + ": " + response.StatusCode);
        Assert.Empty(_fx.Rows());
    }

    [Fact]
    public async Task Bytes_that_are_not_utf8_are_refused()
    {
        var good = Encoding.ASCII.GetBytes(CollectFixture.Body(CollectFixture.SampleFields().Where(f => f.Key != "geo")) + "&geo=");
        var body = good.Concat(new byte[] { 0xC3, 0x28 }).ToArray();

        var response = await _fx.Client.PostAsync("/api/apm/test", CollectFixture.Form(body));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(_fx.Rows());
    }

    [Fact]
    public async Task Wrong_content_type_bad_app_id_and_oversized_bodies_are_refused()
    {
        var body = CollectFixture.Body(CollectFixture.SampleFields());
        var json = await _fx.Client.PostAsync("/api/apm/test", new StringContent(body, Encoding.UTF8, "text/plain"));
        var badApp = await _fx.Post(body, "bad%20app");
        var huge = await _fx.Post(body.Replace("&code_msg=hello", "&code_msg=" + new string('x', CollectService.MaxBodyBytes)));

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, badApp.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        Assert.Empty(_fx.Rows());
    }

    [Fact]
    public async Task The_json_list_is_newest_first_and_filters_by_code_and_device()
    {
        await _fx.Post(CollectFixture.Body(CollectFixture.SampleFields("first", 1001, "dev-a")));
        await _fx.Post(CollectFixture.Body(CollectFixture.SampleFields("second", 3001, "dev-a")));
        await _fx.Post(CollectFixture.Body(CollectFixture.SampleFields("third", 1001, "dev-b")));

        Assert.Equal(["third", "second", "first"], await Messages("/reports.json"));
        Assert.Equal(["third", "first"], await Messages("/reports.json?code=1001"));
        Assert.Equal(["second", "first"], await Messages("/reports.json?device=dev-a"));
        Assert.Equal(["first"], await Messages("/reports.json?code=1001&device=dev-a"));
        Assert.Equal(["third"], await Messages("/reports.json?limit=1"));
        Assert.Equal(HttpStatusCode.BadRequest, (await _fx.Client.GetAsync("/reports.json?code=abc")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await _fx.Client.GetAsync("/reports?limit=0")).StatusCode);
    }

    [Fact]
    public async Task The_page_lists_reports_html_encoded_and_filters()
    {
        await _fx.Post(CollectFixture.Body(CollectFixture.SampleFields("<script>alert(1)</script> & more", 5001)));
        await _fx.Post(CollectFixture.Body(CollectFixture.SampleFields("other code", 1002)));

        var all = await _fx.Client.GetStringAsync("/reports");
        var filtered = await _fx.Client.GetStringAsync("/reports?code=1002");

        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt; &amp; more", all);
        Assert.DoesNotContain("<script>", all);
        Assert.Contains("other code", filtered);
        Assert.DoesNotContain("alert", filtered);
    }

    [Fact]
    public async Task The_resolver_answers_from_its_own_table()
    {
        _fx.Service.Store.SetResolverAddresses("collect.example", "10.1.2.3;10.1.2.4");

        Assert.Equal("10.1.2.3;10.1.2.4", await _fx.Client.GetStringAsync("/d?dn=collect.example"));
        Assert.Equal("", await _fx.Client.GetStringAsync("/d?dn=unknown.example"));
        Assert.Equal(HttpStatusCode.BadRequest, (await _fx.Client.GetAsync("/d")).StatusCode);
        Assert.Empty(_fx.Rows());
    }

    [Fact]
    public async Task Rows_survive_a_restart_and_the_schema_indexes_time_and_code()
    {
        await _fx.Post(CollectFixture.Body(CollectFixture.SampleFields("kept")));
        _fx.Service.Stop();

        using (var again = new CollectService(_fx.DatabasePath))
        {
            again.Start();
            using var client = new HttpClient();
            var json = await client.GetStringAsync($"http://127.0.0.1:{again.Port}/reports.json");
            Assert.Contains("\"kept\"", json);
        }

        using var connection = new SqliteConnection($"Data Source={_fx.DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT sql FROM sqlite_master WHERE type = 'index' AND tbl_name = 'reports'";
        var indexes = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) indexes.Add(reader.GetString(0));
        Assert.Contains(indexes, s => s.Contains("(received_at)"));
        Assert.Contains(indexes, s => s.Contains("(code"));
    }

    [Fact]
    public async Task A_device_over_its_posts_per_minute_is_refused_while_others_are_stored()
    {
        using var service = new CollectService(Path.Combine(_fx.Folder, "limited.db"), options: new CollectOptions { PostsPerDevicePerMinute = 3 });
        service.Start();
        using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{service.Port}") };
        Task<HttpResponseMessage> Post(string did) =>
            client.PostAsync("/api/apm/test", CollectFixture.Form(CollectFixture.Body(CollectFixture.SampleFields(did: did))));

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++) statuses.Add((await Post("noisy")).StatusCode);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429, (HttpStatusCode)429], statuses);
        Assert.Equal(HttpStatusCode.OK, (await Post("quiet")).StatusCode);
        Assert.Equal(4, service.Store.RowCount);
    }

    [Fact]
    public async Task The_page_groups_errors_links_each_to_its_reports_and_shows_one_report_whole()
    {
        await _fx.Post(CollectFixture.Body(CollectFixture.SampleFields("timeout after 15 s\n<script>x</script> second line", 5003, "dev-1")));
        await _fx.Post(CollectFixture.Body(CollectFixture.SampleFields("timeout after 30 s", 5003, "dev-2")));
        await _fx.Post(CollectFixture.Body(CollectFixture.SampleFields("other error", 1001, "dev-1")));

        var groups = await _fx.Client.GetStringAsync("/reports");
        Assert.Contains("5003: timeout after # s", groups);
        Assert.Contains("<td class=\"n\">2</td><td class=\"n\">2</td>", groups);
        Assert.Contains("signature=5003%3A%20timeout%20after%20%23%20s", groups);
        Assert.DoesNotContain("<script>", groups);

        var ofOne = await _fx.Client.GetStringAsync("/reports?signature=" + Uri.EscapeDataString("5003: timeout after # s"));
        Assert.Contains("timeout after 30 s", ofOne);
        Assert.DoesNotContain("other error", ofOne);

        var id = _fx.Rows()[0]["id"];
        var detail = await _fx.Client.GetStringAsync($"/reports/{id}");
        Assert.Contains("&lt;script&gt;x&lt;/script&gt; second line", detail);
        Assert.Contains(ReportsPage.LocalTime(1_700_000_000_000), detail);
        Assert.Equal(HttpStatusCode.NotFound, (await _fx.Client.GetAsync("/reports/999999")).StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("--port 80000 --db x.db")]
    [InlineData("--db")]
    [InlineData("--resolve noequals --db x.db")]
    [InlineData("--verbose")]
    public void The_command_refuses_bad_options(string commandLine)
    {
        Assert.Equal(2, CollectCommand.Run(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
    }

    private async Task<string[]> Messages(string url)
    {
        using var doc = JsonDocument.Parse(await _fx.Client.GetStringAsync(url));
        return doc.RootElement.EnumerateArray().Select(e => e.GetProperty("code_msg").GetString()!).ToArray();
    }
}
