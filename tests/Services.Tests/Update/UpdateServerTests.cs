/*
 * Checks how UpdateServer maps a URL to a file, which requests it refuses, and how it starts and
 * stops. InitializeAsync writes the served folder and, beside it, a secret.txt that must not be
 * returned; DisposeAsync stops the server and deletes both. Requests go through a shared
 * HttpClient, except for one written to a raw socket.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Services.Update;

namespace Services.Tests.Update;

public sealed class UpdateServerTests : IAsyncLifetime
{
    private static readonly HttpClient Http = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("update").FullName;
    private string Root => Path.Combine(_dir, "server");
    private UpdateServer _server = null!;

    public async Task InitializeAsync()
    {
        Write("server/version.txt", "1.0.1\n");
        Write("server/1.0.1/Android/ui/main.ab", "bundle bytes");
        Write("secret.txt", "outside the root");
        _server = await UpdateServer.StartAsync(Root);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dir, true);
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private string Url(string path) => $"http://127.0.0.1:{_server.Port}{path}";

    /// <summary>
    /// The stamp can be any text and is dropped: /cbf43926/1.0.1/Android/ui/main.ab reads
    /// 1.0.1/Android/ui/main.ab under the root.
    /// </summary>
    [Theory]
    [InlineData("/638712345678901/version.txt", "1.0.1\n")]
    [InlineData("/anything/version.txt", "1.0.1\n")]
    [InlineData("/cbf43926/1.0.1/Android/ui/main.ab", "bundle bytes")]
    public async Task The_first_segment_is_the_cache_stamp_and_the_rest_names_a_file(string path, string expected)
    {
        using var response = await Http.GetAsync(Url(path));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(expected, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// In "/version.txt" the only segment counts as the stamp, so no file is named, and
    /// "/stamp/1.0.1" is a folder. %5C and %2F are an encoded backslash and slash, which keep the
    /// dots out of the client's own path cleanup.
    /// </summary>
    [Theory]
    [InlineData("/version.txt")]
    [InlineData("/stamp/")]
    [InlineData("/stamp/1.0.1")]
    [InlineData("/stamp/none.txt")]
    [InlineData("/stamp/1.0.1/%5C..%5Csecret.txt")]
    [InlineData("/stamp/..%2Fsecret.txt")]
    public async Task Missing_files_and_paths_outside_the_root_are_not_found(string path)
    {
        using var response = await Http.GetAsync(Url(path));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Dot_segments_sent_raw_never_reach_outside_the_root()
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, _server.Port);
        var stream = tcp.GetStream();
        // HttpClient would resolve the dot segments before sending, so the request is written by
        // hand. "Connection: close" lets ReadToEndAsync finish.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET /stamp/../../secret.txt HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream).ReadToEndAsync();

        Assert.DoesNotContain("outside the root", answer);
        Assert.StartsWith("HTTP/1.1 404", answer);
    }

    [Fact]
    public async Task Only_reading_is_allowed()
    {
        // The file exists, so the refusal is about the method and not the path.
        using var response = await Http.PostAsync(Url("/s/version.txt"), new StringContent("x"));

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    [Fact]
    public async Task It_listens_on_loopback_on_a_free_port_and_stops()
    {
        Assert.NotEqual(0, _server.Port);
        // The doubled braces produce a literal {0}, the place for the stamp.
        Assert.Equal($"http://127.0.0.1:{_server.Port}/{{0}}/", _server.UrlTemplate);

        await _server.StopAsync();

        await Assert.ThrowsAsync<HttpRequestException>(() => Http.GetAsync(Url("/s/version.txt")));
    }

    [Fact]
    public async Task A_root_that_does_not_exist_is_refused()
    {
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => UpdateServer.StartAsync(Path.Combine(_dir, "none")));
    }
}
