/*
 * Drives WebRequest against a loopback HTTP server, local files and zip entries, and checks the
 * result, error text and body each one leaves behind. Answer maps fixed paths to the behaviours
 * the tests need, from plain text to a reply that never comes. Run sends a request and steps
 * frames until it is done, because completion is observed through the frame loop. xUnit builds a
 * new instance per test, so each has its own server, folder and world. The entry cap and default
 * timeouts are static, so tests that change them put them back in a finally block.
 */
using System.Collections;
using System.IO.Compression;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;
using System.Net.Sockets;
using Engine.Assets;
using Engine.Bundles;
using Engine.Core;
using Engine.Runtime;
using Engine.Tests.Support;
using Tests.Shared;
using Engine.Web;
using Microsoft.AspNetCore.Http;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : IAsyncLifetime
{
    private readonly FrameDriver _driver = Frames.NewWorld();
    private readonly string _dir = Directory.CreateTempSubdirectory("web").FullName;
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before the test body, so tests can use
    /// it without a check.
    /// </summary>
    private LoopbackServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackServer.StartAsync(Answer);

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // Recursive, because tests leave text files and zip archives in the folder.
        Directory.Delete(_dir, true);
    }

    private static async Task Answer(HttpContext http)
    {
        switch (http.Request.Path.Value)
        {
            case "/hello.txt":
                http.Response.Headers["X-Stamp"] = "42";
                // The byte order mark takes three bytes in UTF-8, so the five letters travel as
                // eight bytes.
                await http.Response.WriteAsync("\uFEFFhello");
                break;
            case "/pic.png":
                await http.Response.Body.WriteAsync(Pictures.RedBluePng);
                break;
            case "/a.ab":
                await http.Response.Body.WriteAsync(new BundleWriter().AddText("x", "from the web").ToBytes());
                break;
            // The guard lets only a POST in; a GET of the same path falls through to the 404
            // below.
            case "/form" when http.Request.Method == "POST":
                var form = await http.Request.ReadFormAsync();
                await http.Response.WriteAsync($"{form["name"]}|{form["level"]}|{http.Request.Headers["X-Test"]}");
                break;
            case "/slow":
                // Sends nothing at all and waits until the client goes away. Without
                // RequestAborted the handler would stay pending after its test.
                await Task.Delay(Timeout.Infinite, http.RequestAborted);
                break;
            case "/trickle":
                // Eight flushed pieces of "ab" with 100 ms after each give sixteen characters over
                // about 0.8 s. Without the flush the pieces could be buffered and arrive together,
                // and the gaps would be lost.
                for (var i = 0; i < 8; i++)
                {
                    await http.Response.WriteAsync("ab");
                    await http.Response.Body.FlushAsync();
                    await Task.Delay(100);
                }
                break;
            case "/endless-trickle":
                // A byte every 50 ms for ever: never idle, never done.
                while (!http.RequestAborted.IsCancellationRequested)
                {
                    await http.Response.Body.WriteAsync("x"u8.ToArray(), http.RequestAborted);
                    await http.Response.Body.FlushAsync(http.RequestAborted);
                    await Task.Delay(50, http.RequestAborted);
                }
                break;
            case "/ten":
                // Announces the size up front, so the client can compare it with its limit before
                // it reads any body.
                http.Response.ContentLength = 10;
                await http.Response.WriteAsync("0123456789");
                break;
            case "/chunked-ten":
                // No length announced: the limit is found while reading.
                await http.Response.WriteAsync("01234");
                // Starts the response while half the body is still unwritten, so the client has to
                // count bytes as they come.
                await http.Response.Body.FlushAsync();
                await http.Response.WriteAsync("56789");
                break;
            default:
                // Must be set before the write, since the status line goes out ahead of the first
                // body bytes.
                http.Response.StatusCode = 404;
                await http.Response.WriteAsync("no such page");
                break;
        }
    }

    /// <summary>
    /// Sends the request and steps the world until it is done, then hands the same request back for
    /// the asserts. A request can be sent only once, so callers must pass one that is still unsent.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.Send();
        Frames.RunUntil(_driver, () => request.IsDone);
        return request;
    }

    [Fact]
    public void A_get_answers_text_bytes_code_and_headers()
    {
        var r = Run(WebRequest.Get(_server.Root + "hello.txt"));

        Assert.Equal(WebResult.Success, r.Result);
        Assert.Equal("", r.Error);
        Assert.Equal(200, r.ResponseCode);
        // Text drops the byte order mark, while Bytes and DownloadedBytes still count it: 3 + 5 =
        // 8.
        Assert.Equal("hello", r.Text);
        Assert.Equal(8, r.Bytes!.Length);
        Assert.Equal(8, r.DownloadedBytes);
        // The server sent X-Stamp, so the lookup must work whatever the case of the name.
        Assert.Equal("42", r.ResponseHeaders["x-stamp"]);
    }

    [Fact]
    public void An_http_error_is_a_protocol_error_with_its_status_and_body()
    {
        var r = Run(WebRequest.Get(_server.Root + "missing"));

        Assert.Equal(WebResult.ProtocolError, r.Result);
        Assert.True(r.IsHttpError);
        Assert.Equal(404, r.ResponseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", r.Error);
        // The body of an error reply stays readable, so callers can show what the server said.
        Assert.Equal("no such page", r.Text);
    }

    [Fact]
    public void A_host_that_does_not_answer_is_a_connection_error()
    {
        // Port 0 lets the system pick a free port. Stopping the listener then leaves a port number
        // that nothing listens on, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var r = Run(WebRequest.Get($"http://127.0.0.1:{port}/x"));

        Assert.True(r.IsNetworkError);
        // No reply came, so there is no status to report and the code stays 0.
        Assert.Equal(0, r.ResponseCode);
        Assert.NotEqual("", r.Error);
    }

    [Fact]
    public void Pictures_and_bundles_are_decoded_and_a_body_that_is_neither_is_a_processing_error()
    {
        var pic = Run(WebRequest.GetTexture(_server.Root + "pic.png"));
        var bundle = Run(WebRequest.GetBundle(_server.Root + "a.ab"));
        var notPic = Run(WebRequest.GetTexture(_server.Root + "hello.txt"));
        var notBundle = Run(WebRequest.GetBundle(_server.Root + "hello.txt"));

        Assert.Equal((2, 1), (pic.Texture!.Width, pic.Texture.Height));
        Assert.Equal("from the web", bundle.Bundle!.LoadAsset<TextAsset>("x")!.Text);
        // The download itself worked and only the decoding failed, which is why this is neither a
        // connection nor a protocol error.
        Assert.Equal(WebResult.DataProcessingError, notPic.Result);
        Assert.Null(notPic.Texture);
        Assert.Equal(WebResult.DataProcessingError, notBundle.Result);
        // Eight bytes of plain text are too short for a bundle, and the error has to say so.
        Assert.Contains("truncated", notBundle.Error);
    }

    [Fact]
    public void A_form_post_sends_its_fields_and_headers()
    {
        // The space and the ampersand have meaning in form encoding. If they were sent unescaped,
        // the server would read back something other than "a b&c".
        var form = new WebForm().AddField("name", "a b&c").AddField("level", 7);

        var r = Run(WebRequest.Post(_server.Root + "form", form).SetRequestHeader("X-Test", "yes"));

        Assert.Equal("POST", r.Method);
        Assert.Equal("a b&c|7|yes", r.Text);
    }

    [Fact]
    public void Files_and_package_entries_are_read_through_their_urls()
    {
        var file = Path.Combine(_dir, "v.txt");
        File.WriteAllText(file, "version=1.0.0");
        var zip = Path.Combine(_dir, "package.zip");
        // The writer is disposed before the archive, so the text is flushed into its entry before
        // the zip directory is written. Both must be closed before the requests below open the
        // file.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        using (var w = new StreamWriter(archive.CreateEntry("assets/version.txt").Open()))
            w.Write("version=0.9");

        var fromFile = Run(WebRequest.Get("file:///" + file));
        // The part before "!/" is the path of the archive and the part after it is the entry name.
        var fromPackage = Run(WebRequest.Get("jar:file://" + zip + "!/assets/version.txt"));
        var missing = Run(WebRequest.Get("file:///" + file + ".none"));
        var missingEntry = Run(WebRequest.Get("jar:file://" + zip + "!/assets/none.txt"));

        // A local read has no HTTP status of its own but reports 200, so callers can test success
        // the same way for each kind of URL.
        Assert.Equal(("version=1.0.0", 200L), (fromFile.Text, fromFile.ResponseCode));
        Assert.Equal("version=0.9", fromPackage.Text);
        Assert.True(missing.IsNetworkError);
        // A missing file or entry ends as a network error that names what was not found.
        Assert.Contains("v.txt.none", missing.Error);
        Assert.True(missingEntry.IsNetworkError);
        Assert.Contains("assets/none.txt", missingEntry.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_package_entry_that_expands_beyond_the_cap_is_refused_before_it_is_read(bool asBundle)
    {
        var zip = Path.Combine(_dir, "bomb.zip");
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        using (var entry = archive.CreateEntry("assets/big.ab", CompressionLevel.SmallestSize).Open())
        {
            var zeros = new byte[1024 * 1024];
            // Sixty-four writes of 1 MiB make a 64 MiB entry. Zeros compress so well that the
            // archive stays small, so only the expanded size can reveal the problem.
            for (var i = 0; i < 64; i++) entry.Write(zeros);
        }
        var cap = LocalResource.MaxEntryBytes;
        // The cap drops to 1 MiB, the 1048576 in the expected message. It is static, so the old
        // value must return in the finally block or it would leak into other tests.
        LocalResource.MaxEntryBytes = 1024 * 1024;
        try
        {
            var url = "jar:file://" + zip + "!/assets/big.ab";
            // Plain and bundle requests are both tried, since both must respect the cap.
            var r = Run(asBundle ? WebRequest.GetBundle(url) : WebRequest.Get(url));

            Assert.True(r.IsNetworkError);
            Assert.Contains("more than the cap of 1048576", r.Error);
            Assert.Null(r.Bytes);
        }
        finally
        {
            LocalResource.MaxEntryBytes = cap;
        }
    }

    /// <summary>
    /// An unsupported scheme, text with no scheme and a malformed host. None may throw from Get or
    /// Send; the failure has to arrive on the finished request.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("no url at all")]
    [InlineData("http://[bad")]
    public void A_url_that_cannot_be_requested_is_a_connection_error(string url)
    {
        var r = Run(WebRequest.Get(url));

        Assert.True(r.IsNetworkError);
        Assert.NotEqual("", r.Error);
    }

    [Fact]
    public void An_aborted_request_ends_as_a_connection_error()
    {
        var r = WebRequest.Get(_server.Root + "slow").Send();
        // Lets a few frames pass so that the request is under way when it is aborted; /slow
        // guarantees that it has not finished by itself.
        Frames.RunUntil(_driver, () => Time.FrameCount >= 3);

        r.Abort();
        // The test keeps stepping until IsDone and does not count on Abort to finish the request
        // on the spot.
        Frames.RunUntil(_driver, () => r.IsDone);

        Assert.Equal("Request aborted", r.Error);
    }

    /// <summary>
    /// A limit equal to the length passes: ten bytes under a limit of 10 succeed. With the length
    /// announced, a limit of 9 leaves no text at all. Without it the text up to the limit is kept,
    /// so a limit of 7 leaves "0123456" and a limit of 0 leaves nothing.
    /// </summary>
    [Theory]
    [InlineData("ten", 10, WebResult.Success, false, "0123456789")]
    [InlineData("ten", 9, WebResult.DataProcessingError, true, "")]
    [InlineData("chunked-ten", 10, WebResult.Success, false, "0123456789")]
    [InlineData("chunked-ten", 7, WebResult.DataProcessingError, true, "0123456")]
    [InlineData("chunked-ten", 0, WebResult.DataProcessingError, true, "")]
    public void A_body_longer_than_its_limit_is_cut_there_and_fails(string path, long limit, WebResult result, bool cut, string kept)
    {
        var r = Run(WebRequest.Get(_server.Root + path).LimitBody(limit));

        Assert.Equal((result, cut, kept), (r.Result, r.BodyCut, r.Text));
        // One byte over the limit is tolerated, because reading one more is how a reader learns
        // that the body goes on. With a limit of 7 at most 8 bytes may be counted.
        Assert.True(r.DownloadedBytes <= limit + 1, $"read {r.DownloadedBytes} bytes");
        if (cut) Assert.Equal($"The body is longer than {limit} bytes", r.Error);
    }

    [Fact]
    public void A_local_file_longer_than_the_limit_is_cut_too()
    {
        var file = Path.Combine(_dir, "long.txt");
        File.WriteAllText(file, "0123456789");

        // Although a file's size can be known beforehand, its first four characters are kept, as
        // with a body of unannounced length.
        var r = Run(WebRequest.Get("file:///" + file).LimitBody(4));

        Assert.Equal((WebResult.DataProcessingError, true, "0123"), (r.Result, r.BodyCut, r.Text));
    }

    [Fact]
    public void A_server_that_goes_quiet_fails_after_the_stall_limit_and_one_that_trickles_after_the_overall_limit()
    {
        var quiet = WebRequest.Get(_server.Root + "slow");
        // Each request can trip only one limit. The quiet one gets no byte within 200 ms. The
        // trickling one gets a byte about every 50 ms, far inside its 5 s stall limit, so only the
        // overall 400 ms can end it.
        quiet.StallTimeout = TimeSpan.FromMilliseconds(200);
        var trickle = WebRequest.Get(_server.Root + "endless-trickle");
        trickle.StallTimeout = TimeSpan.FromSeconds(5);
        trickle.OverallTimeout = TimeSpan.FromMilliseconds(400);

        Run(quiet);
        Run(trickle);

        // The two messages differ, so a log shows which limit ended the request.
        Assert.Equal((WebResult.ConnectionError, "Request timed out: nothing arrived for 0.2 s"), (quiet.Result, quiet.Error));
        Assert.Equal((WebResult.ConnectionError, "Request timed out after 0.4 s"), (trickle.Result, trickle.Error));
        Assert.True(trickle.DownloadedBytes > 1, "the trickle was read while it lasted");
    }

    [Fact]
    public void New_requests_take_the_default_limits()
    {
        var (overall, stall) = (WebRequest.DefaultOverallTimeout, WebRequest.DefaultStallTimeout);
        try
        {
            WebRequest.DefaultOverallTimeout = TimeSpan.FromSeconds(7);
            WebRequest.DefaultStallTimeout = TimeSpan.FromSeconds(3);

            // The defaults are taken when the request is created, so they must be set before this
            // call. The request is never sent; reading its properties is enough.
            var r = WebRequest.Get(_server.Root + "hello.txt");

            Assert.Equal((TimeSpan.FromSeconds(7), TimeSpan.FromSeconds(3)), (r.OverallTimeout, r.StallTimeout));
        }
        finally
        {
            (WebRequest.DefaultOverallTimeout, WebRequest.DefaultStallTimeout) = (overall, stall);
        }
    }

    [Fact]
    public void A_request_that_hears_nothing_for_its_stall_timeout_ends_as_a_connection_error()
    {
        var stalled = WebRequest.Get(_server.Root + "slow");
        stalled.StallTimeout = TimeSpan.FromMilliseconds(300);
        var trickling = WebRequest.Get(_server.Root + "trickle");
        // Eight pieces 100 ms apart: longer in all than the timeout, never that long between pieces.
        trickling.StallTimeout = TimeSpan.FromMilliseconds(500);

        // Both are in flight at once, so one wait covers them and one request's stall must not end
        // the other.
        stalled.Send();
        trickling.Send();
        Frames.RunUntil(_driver, () => stalled.IsDone && trickling.IsDone);

        Assert.True(stalled.IsNetworkError);
        Assert.StartsWith("Request timed out", stalled.Error);
        Assert.Equal("abababababababab", trickling.Text);
    }

    [Fact]
    public void A_routine_resumes_after_the_frame_on_which_its_request_is_done()
    {
        var host = new SceneObject("host").AddComponent<Waiter>();
        host.Url = _server.Root + "hello.txt";
        host.StartRoutine(host.Fetch());

        // The routine has started but is held at its yield, so no answer can be there before
        // frames are stepped.
        Assert.Null(host.Answer);
        Frames.RunUntil(_driver, () => host.Answer != null);

        Assert.Equal("hello", host.Answer);
        // Strictly greater: even a very quick reply may not resume the routine on the frame that
        // sent the request.
        Assert.True(host.ResumedOnFrame > host.StartedOnFrame);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        var r = WebRequest.Get(_server.Root + "hello.txt").Send();

        // Once sent, a request refuses a second Send and any header change, which could no longer
        // reach the server.
        Assert.Throws<InvalidOperationException>(() => r.Send());
        Assert.Throws<InvalidOperationException>(() => r.SetRequestHeader("a", "b"));
        // Lets the request finish before DisposeAsync takes the server away.
        Frames.RunUntil(_driver, () => r.IsDone);
    }

    /// <summary>
    /// Runs a request inside a routine and records the frames on which it began and went on, for
    /// the test to compare.
    /// </summary>
    private sealed class Waiter : Component
    {
        public string Url = "";
        public string? Answer;
        public int StartedOnFrame, ResumedOnFrame;

        public IEnumerator Fetch()
        {
            StartedOnFrame = Time.FrameCount;
            // The using spans the yield, so the request is disposed only when the routine ends;
            // Text has to be read before that.
            using var request = WebRequest.Get(Url);
            yield return request.Send();
            ResumedOnFrame = Time.FrameCount;
            // Set last, because the test waits for Answer to become non-null and then reads
            // ResumedOnFrame.
            Answer = request.Text;
        }
    }
}
