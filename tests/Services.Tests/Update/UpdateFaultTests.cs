/*
 * Starts an UpdateServer on a temporary tree with one version and checks how each delivery fault
 * looks to a client: an error status, a wrong body, a cut connection or a delay. Every test case
 * has its own instance, folder and server, so faults and logged requests do not carry over. A test
 * adds faults through Faults, requests a Url whose first segment is a free stamp, and checks the
 * answer or the log. The last two tests only parse switches with UpdateCommand.
 */
using System.Diagnostics;
using System.Net;
using Services.Update;

namespace Services.Tests.Update;

/// <summary>The update server's fault switches, each seen through a plain HTTP client.</summary>
public sealed class UpdateFaultTests : IAsyncLifetime
{
    /// <summary>
    /// The cast wraps at 256, so i = 37 gives 259 and is stored as 3. The size matters to the
    /// throttle test, whose expected time is worked out from 40,000 bytes.
    /// </summary>
    private static readonly byte[] Bundle = Enumerable.Range(0, 40_000).Select(i => (byte)(i * 7)).ToArray();
    /// <summary>
    /// The timeout turns a request that hangs by mistake into a failed test after 20 seconds.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly string _root = Directory.CreateTempSubdirectory("update-faults").FullName;
    private UpdateServer _server = null!;

    private UpdateFaults Faults => _server.Faults;

    public async Task InitializeAsync()
    {
        File.WriteAllText(Path.Combine(_root, "version.txt"), "1.0.1\n");
        Directory.CreateDirectory(Path.Combine(_root, "1.0.1", "Android"));
        File.WriteAllText(Path.Combine(_root, "1.0.1", "filelist.txt"), "Android/a.ab\t1\t1\n");
        File.WriteAllBytes(Path.Combine(_root, "1.0.1", "Android", "a.ab"), Bundle);
        _server = await UpdateServer.StartAsync(_root);
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_root, true);
    }

    private string Url(string path) => $"http://127.0.0.1:{_server.Port}/{path}";

    [Fact]
    public async Task The_request_log_keeps_only_the_newest_requests_up_to_its_capacity()
    {
        // Needs its own server, because the log capacity is given when the UpdateFaults object is
        // created. It can share the folder since it only reads.
        await using var server = await UpdateServer.StartAsync(_root, faults: new UpdateFaults(requestLogCapacity: 3));

        for (var i = 1; i <= 5; i++) await _http.GetAsync($"http://127.0.0.1:{server.Port}/s{i}/version.txt");

        // Five requests with room for three: s1 and s2 are dropped, and the rest stay in order of
        // arrival.
        Assert.Equal(["s3", "s4", "s5"], server.Faults.Requests.Select(r => r.Stamp));
    }

    [Fact]
    public async Task Fail_spoils_the_first_requests_of_a_path_and_the_log_keeps_every_stamp()
    {
        Faults.Add(new UpdateFault(UpdateFaultKind.Fail, "version.txt", 2));

        var statuses = new List<HttpStatusCode>();
        // Three different stamps show that the count belongs to the file path: s1 and s2 use up
        // the two failures and the third request succeeds.
        foreach (var stamp in new[] { "s1", "s2", "cdnres-bak3" })
        {
            using var response = await _http.GetAsync(Url(stamp + "/version.txt"));
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK], statuses);
        // Requests answered with a failure are logged like the others.
        Assert.Equal(["s1", "s2", "cdnres-bak3"], Faults.RequestsFor("version.txt").Select(r => r.Stamp));
    }

    /// <summary>
    /// The switch path can be a file name inside a version folder, a whole path, or * for any file.
    /// </summary>
    [Theory]
    [InlineData("filelist.txt", "1.0.1/filelist.txt")]
    [InlineData("version.txt", "version.txt")]
    [InlineData("*", "1.0.1/Android/a.ab")]
    public async Task Html_serves_an_error_page_with_status_200_in_place_of_the_file(string switchPath, string path)
    {
        Faults.Add(new UpdateFault(UpdateFaultKind.HtmlPage, switchPath, 1));

        using var first = await _http.GetAsync(Url("s/" + path));
        // The count of 1 is used up by the first request, so this one must return the file
        // unchanged.
        var second = await _http.GetByteArrayAsync(Url("s/" + path));

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(UpdateFaults.HtmlErrorPage, await first.Content.ReadAsStringAsync());
        Assert.Equal(File.ReadAllBytes(Path.Combine(_root, path)), second);
    }

    [Fact]
    public async Task A_switch_path_matches_whole_segments_only()
    {
        // "list.txt" is the end of "filelist.txt" as text but not a whole segment, so the fault
        // must not apply.
        Faults.Add(new UpdateFault(UpdateFaultKind.Fail, "list.txt"));

        using var response = await _http.GetAsync(Url("s/1.0.1/filelist.txt"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task Wrong_bytes_keep_the_length_and_change_the_content()
    {
        Faults.Add(new UpdateFault(UpdateFaultKind.WrongBytes, "Android/a.ab"));

        var body = await _http.GetByteArrayAsync(Url("crc/1.0.1/Android/a.ab"));

        // The same length means that a size check alone would not notice the change.
        Assert.Equal(Bundle.Length, body.Length);
        Assert.NotEqual(Bundle, body);
    }

    [Fact]
    public async Task Drop_ends_the_connection_in_the_middle_of_the_body()
    {
        Faults.Add(new UpdateFault(UpdateFaultKind.DropMidBody, "Android/a.ab", 1));

        // GetByteArrayAsync reads the whole body, so a connection cut partway surfaces as an
        // exception here and not as a short array.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _http.GetByteArrayAsync(Url("s/1.0.1/Android/a.ab")));
        Assert.Equal(Bundle, await _http.GetByteArrayAsync(Url("s/1.0.1/Android/a.ab")));
    }

    [Fact]
    public async Task Stall_answers_nothing_and_ends_when_the_server_stops()
    {
        Faults.Add(new UpdateFault(UpdateFaultKind.Stall, "version.txt", 1));
        // Not awaited, because the answer is not expected until the server stops.
        var stalled = _http.GetAsync(Url("s/version.txt"));

        await Task.Delay(300);
        Assert.False(stalled.IsCompleted);
        var stopping = Stopwatch.StartNew();
        // Stopping has to release the held request instead of waiting for it. DisposeAsync runs
        // afterwards on this stopped server, so disposal must work after a stop.
        await _server.StopAsync();

        Assert.True(stopping.Elapsed < TimeSpan.FromSeconds(10), $"stopping took {stopping.Elapsed}");
        // The client may see a broken connection or an error status; EnsureSuccessStatusCode turns
        // the second into an exception too, so either one passes.
        await Assert.ThrowsAnyAsync<Exception>(async () => (await stalled).EnsureSuccessStatusCode());
    }

    [Fact]
    public async Task Slow_waits_before_answering_and_throttle_limits_the_rate()
    {
        // Amount is a delay in milliseconds for Slow and a rate in KB/s for Throttle.
        Faults.Add(new UpdateFault(UpdateFaultKind.Slow, "version.txt", Amount: 300));
        Faults.Add(new UpdateFault(UpdateFaultKind.Throttle, "a.ab", Amount: 100));

        var clock = Stopwatch.StartNew();
        Assert.Equal("1.0.1\n", await _http.GetStringAsync(Url("s/version.txt")));
        var slow = clock.Elapsed;
        clock.Restart();
        Assert.Equal(Bundle, await _http.GetByteArrayAsync(Url("s/1.0.1/Android/a.ab")));
        var throttled = clock.Elapsed;

        // The bound is 10 ms under the requested 300 to allow for timer precision.
        Assert.True(slow >= TimeSpan.FromMilliseconds(290), $"answered after {slow}");
        // 40,000 bytes at 100 KB/s: the last chunk is due after about 0.3 s.
        Assert.True(throttled >= TimeSpan.FromMilliseconds(250), $"sent in {throttled}");
    }

    /// <summary>
    /// The number after the colon is a count for most switches but the amount for --slow and
    /// --throttle. Without a number, --fail applies once, while --html and --stall get
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("--fail", "version.txt", UpdateFaultKind.Fail, "version.txt", 1, 0)]
    [InlineData("--fail", "version.txt:3", UpdateFaultKind.Fail, "version.txt", 3, 0)]
    [InlineData("--html", "filelist.txt", UpdateFaultKind.HtmlPage, "filelist.txt", int.MaxValue, 0)]
    [InlineData("--wrong-bytes", "Android/a.ab:4", UpdateFaultKind.WrongBytes, "Android/a.ab", 4, 0)]
    [InlineData("--stall", "*", UpdateFaultKind.Stall, "*", int.MaxValue, 0)]
    [InlineData("--drop", "a.ab:1", UpdateFaultKind.DropMidBody, "a.ab", 1, 0)]
    [InlineData("--slow", "*:250", UpdateFaultKind.Slow, "*", int.MaxValue, 250)]
    [InlineData("--throttle", "*:512", UpdateFaultKind.Throttle, "*", int.MaxValue, 512)]
    public void Switches_read_from_the_command_line(string option, string value, UpdateFaultKind kind, string path, int count, int amount)
    {
        Assert.True(UpdateCommand.TryParseSwitch(option, value, out var fault));
        Assert.Equal(new UpdateFault(kind, path, count, amount), fault);
    }

    /// <summary>
    /// Unlike --fail, --slow cannot do without its number. "--port" is refused as a value, so a
    /// forgotten path does not swallow the next option.
    /// </summary>
    [Theory]
    [InlineData("--fail", null)]
    [InlineData("--fail", "version.txt:0")]
    [InlineData("--fail", "version.txt:x")]
    [InlineData("--fail", ":2")]
    [InlineData("--slow", "*")]
    [InlineData("--html", "--port")]
    [InlineData("--nonsense", "x")]
    public void Bad_switches_are_refused(string option, string? value) =>
        Assert.False(UpdateCommand.TryParseSwitch(option, value, out _));
}
