using Tests.Shared.Reports;
using System.Net.Http.Headers;
using System.Text;
using Services.Collect;

namespace Services.Tests.Collect;

/// <summary>A collection service on a free loopback port over a fresh SQLite file, and a client for it.</summary>
public sealed class CollectFixture : IDisposable
{
    public CollectFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "collect-tests", Guid.NewGuid().ToString("N"));
        DatabasePath = Path.Combine(Folder, "reports.db");
        Service = new CollectService(DatabasePath);
        Service.Start();
        Client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{Service.Port}") };
    }

    public string Folder { get; }
    public string DatabasePath { get; }
    public CollectService Service { get; }
    public HttpClient Client { get; }

    /// <summary>The fifteen fields of a well-formed report, in body order, values not yet encoded.</summary>
    public static List<KeyValuePair<string, string>> SampleFields(string message = "hello", int code = 1001, string did = "dev-1") =>
    [
        new("server_id", "3"), new("uid", "u42"), new("log_time", "1700000000"), new("code", code.ToString()),
        new("code_msg", message), new("did", did), new("device", "android"), new("device_name", "Pixel 8"),
        new("game_version", "1.0.2"), new("os", "Linux"), new("os_version", "6.8"), new("Mno", "none"), new("Nm", "WIFI"),
        new("channel", "ch1"), new("geo", "cn"),
    ];

    /// <summary>A body as the client builds it: a leading "&amp;", each value percent-encoded.</summary>
    public static string Body(IEnumerable<KeyValuePair<string, string>> fields) =>
        string.Concat(fields.Select(f => "&" + f.Key + "=" + Uri.EscapeDataString(f.Value)));

    public static ByteArrayContent Form(string body) => Form(Encoding.UTF8.GetBytes(body));

    public static ByteArrayContent Form(byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return content;
    }

    public Task<HttpResponseMessage> Post(string body, string appId = "test") => Client.PostAsync($"/api/apm/{appId}", Form(body));

    /// <summary>Reads rows back straight from the SQLite file, newest last.</summary>
    public List<Dictionary<string, object>> Rows() => ReportRows.Read(DatabasePath);

    public void Dispose()
    {
        Client.Dispose();
        Service.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
