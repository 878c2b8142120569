/*
 * Exercises the direct web requests of ResourceManager: typed fetches, key files, sound bank
 * lookups and form posts. Two local servers answer them, the update server with the packed sample
 * files and a small echo server for posts. A test starts a request with a callback, pumps frames
 * until the answer or the report arrives, and then compares answers, reports and console errors.
 * Whether a failure is answered before or after it is reported differs between the request
 * methods, so the Record callback notes the number of reports at the moment it runs.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Assets;
using Engine.Bundles;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Web;
using Framework.Diag;
using Framework.Platform;
using Tests.Shared;
using Framework.Resources;
using Framework.Tests.Support;
using Microsoft.AspNetCore.Http;
using Services.Update;
using UpdateWork;

namespace Framework.Tests.Resources;

public sealed class HttpAssetTests : ResourceFixture, IAsyncLifetime
{
    private UpdateServer _server = null!;
    private LoopbackServer _echo = null!;
    /// <summary>
    /// ReportsBefore is the report count when the callback ran: for a first failure, 0 means the
    /// answer came before its report and 1 means after.
    /// </summary>
    private readonly List<(object? Obj, string Path, int ReportsBefore)> _answers = new();

    public async Task InitializeAsync()
    {
        _server = await UpdateServer.StartAsync(SamplePackage.Result.ServerRoot);
        _echo = await LoopbackServer.StartAsync(async http =>
        {
            // Sends two posted fields back, so the answer proves that the form arrived and was
            // parsed.
            var form = await http.Request.ReadFormAsync();
            await http.Response.WriteAsync($"got {form["uid"]} {form["code"]}");
        });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        await _echo.DisposeAsync();
    }

    private LoadAssetFinish Record => (o, p) => _answers.Add((o, p, Reports.Count));

    /// <summary>
    /// The "stamp" segment takes the place that a version or cache stamp has in a download address.
    /// </summary>
    private string Url(string path) => $"http://127.0.0.1:{_server.Port}/stamp/{path}";

    private static string ClosedPortUrl()
    {
        // Port 0 lets the system pick a free port; once the listener has stopped, nothing accepts
        // there and a connection to it fails.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/x.txt";
    }

    private IEnumerable<string> ErrorLines => Scope.Console.Where(l => l.Channel == ConsoleChannel.Error).Select(l => l.Text);

    [Fact]
    public void Each_load_type_answers_its_kind_of_result_on_a_later_frame()
    {
        var png = Path.Combine(Scope.Folder.Path, "pic.png");
        File.WriteAllBytes(png, Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQv8BD/kD/YURmXYAAAAASUVORK5CYII="));
        var bundleUrl = Url("1.0.1/Android/prefab/ui/notice/noticepanel.ab");

        // The second argument picks the kind of result: 1 gives text, 2 bytes, 3 a texture, 4 a
        // bundle, and 7 an empty answer even though the fetch succeeds.
        Manager.LoadHttpAsset(Url("version.txt"), 1, Record);
        Manager.LoadHttpAsset(Url("version.txt"), 2, Record);
        Manager.LoadHttpAsset("file:///" + png, 3, Record);
        Manager.LoadHttpAsset(bundleUrl, 4, Record);
        Manager.LoadHttpAsset(Url("version.txt"), 7, Record);
        // Nothing may be answered inside the call, not even the picture read from the local disk.
        Assert.Empty(_answers);
        Pump(() => _answers.Count == 5);

        // The requests may finish in any order and three of them share one address, so answers are
        // grouped by path and searched, not compared by position.
        var byPath = _answers.GroupBy(a => a.Path).ToDictionary(g => g.Key, g => g.Select(a => a.Obj).ToList());
        Assert.Contains(SamplePackage.Result.AnnouncedVersion + "\n", byPath[Url("version.txt")]);
        // The extra byte is the line break after the version.
        Assert.Contains(byPath[Url("version.txt")], o => o is byte[] b && b.Length == SamplePackage.Result.AnnouncedVersion.Length + 1);
        Assert.Contains(null, byPath[Url("version.txt")]);
        Assert.Equal(2, Assert.IsType<Texture>(byPath["file:///" + png].Single()).Width);
        Assert.NotNull(Assert.IsType<Bundle>(byPath[bundleUrl].Single()).LoadAsset<TemplateAsset>("NoticePanel"));
        Assert.Empty(Reports);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void A_failed_fetch_answers_empty_then_logs_and_reports_and_the_quiet_one_does_neither()
    {
        var url = ClosedPortUrl();

        Manager.LoadHttpAsset(url, 1, Record);
        Pump(() => _answers.Count == 1);
        // Starts only after the first request has been answered, which keeps the order of the two
        // answers fixed.
        Manager.LoadHttpAssetNotLog(url, 1, Record);
        Pump(() => _answers.Count == 2);
        Frames(3);

        // The loud request had no report yet when it answered. The quiet one sees 1, which is the
        // loud one's report and not its own.
        Assert.Equal([(null, url, 0), (null, url, 1)], _answers);
        var report = Assert.Single(ReportsOf(RecordType.DownNetResFail));
        Assert.StartsWith(url + " download error: ", report);
        Assert.Single(ErrorLines, l => l == report);
    }

    [Fact]
    public void The_older_request_logs_and_reports_before_it_answers()
    {
        var url = Url("missing.txt");

        Manager.LoadHttpAssetByWWW(url, 1, Record);
        Pump(() => _answers.Count == 1);

        // The count is 1 already, the reverse of LoadHttpAsset, so a caller of this method finds
        // the report made when it is answered.
        Assert.Equal([(null, url, 1)], _answers);
        Assert.Equal([$"Error Path:{url}||Error Msg:HTTP/1.1 404 Not Found"], ReportsOf(RecordType.DownNetResFail));
    }

    /// <summary>
    /// The load type selects the server list (2) or the key file (1), and the host flag selects the
    /// other half of the report type and the first line of the text.
    /// </summary>
    [Theory]
    [InlineData(true, 2, RecordType.BakHostServerList, "BakHost Download Error:")]
    [InlineData(true, 1, RecordType.BakHostKeyFile, "BakHost Download Error:")]
    [InlineData(false, 2, RecordType.MainHostServerList, "MainHost Download Error:")]
    [InlineData(false, 1, RecordType.MainHostKeyFile, "MainHost Download Error:")]
    public void A_key_file_that_fails_answers_first_and_reports_which_host_failed(bool isBakHost, int loadType, int type, string firstLine)
    {
        var url = Url("none/serverlist.txt");

        Manager.LoadKeyFile(url, loadType, isBakHost, Record);
        Pump(() => _answers.Count == 1);

        Assert.Equal([(null, url, 0)], _answers);
        var report = Assert.Single(Reports);
        Assert.Equal(type, report.Type);
        Assert.StartsWith(firstLine + "\nurl:" + url + "\n", report.Text);
    }

    [Fact]
    public void A_key_file_answers_its_text()
    {
        Manager.LoadKeyFile(Url("check.txt"), 2, false, Record);
        Pump(() => _answers.Count == 1);

        Assert.Equal(File.ReadAllText(Path.Combine(SamplePackage.Result.ServerRoot, "check.txt")), _answers[0].Obj);
    }

    [Fact]
    public void A_key_file_longer_than_its_cap_fails_as_its_host()
    {
        // Any body over 3 bytes now fails, which makes the ordinary check file too long.
        BuildSettings.Current = Engine.Assets.SettingsFile.Parse("{ \"keyFileMaxBytes\": 3 }", "capped settings");

        Manager.LoadKeyFile(Url("check.txt"), 1, false, Record);
        // Waits for the report and not the answer, because the answer comes first.
        Pump(() => Reports.Count == 1);

        Assert.Equal((null, Url("check.txt"), 0), _answers.Single());
        Assert.Equal(RecordType.MainHostKeyFile, Reports[0].Type);
        Assert.Contains("\nerrorInfo:The body is longer than 3 bytes\n", Reports[0].Text);
    }

    [Theory]
    [InlineData(ResourceManager.LoadTypeText)]
    [InlineData(ResourceManager.LoadTypeBytes)]
    public async Task An_endless_body_is_cut_at_the_cap_and_fails_saying_so(int loadType)
    {
        // The cap of 1048576 bytes equals 16 of the 64 KiB chunks below, so the body passes it
        // after little traffic.
        BuildSettings.Current = Engine.Assets.SettingsFile.Parse("{ \"httpAssetMaxBytes\": 1048576 }", "capped settings");
        var chunk = new byte[64 * 1024];
        // Writes until the client goes away, so the request ends only if the reader itself stops
        // at the cap.
        await using var endless = await LoopbackServer.StartAsync(async http =>
        {
            while (!http.RequestAborted.IsCancellationRequested) await http.Response.Body.WriteAsync(chunk, http.RequestAborted);
        });

        Manager.LoadHttpAsset(endless.Root + "forever", loadType, Record);
        Pump(() => Reports.Count == 1);

        Assert.Equal((null, endless.Root + "forever", 0), _answers.Single());
        Assert.Equal(RecordType.DownNetResFail, Reports[0].Type);
        Assert.Contains("The body is longer than 1048576 bytes", Reports[0].Text);
    }

    [Fact]
    public void Bank_paths_come_from_the_data_directory_at_once_the_package_at_once_or_a_checked_download()
    {
        DataBundle("sound/ui.bank", [1, 2, 3]);
        var served = Path.Combine(SamplePackage.Result.ServerRoot, "1.0.1", "Android", "Android");
        // The crc of the served bytes, needed as the "down" value of the mismatch first and as the
        // right entry later.
        var crc = Crc32.ToText(Crc32.Compute(File.ReadAllBytes(served)));
        GameDefine.LoadRootPath = _server.UrlTemplate + "1.0.1/";
        AppInfo.PackagePath = SamplePackage.Result.PackagePath;
        Assert.NotNull(AcceptSigned(_server.UrlTemplate.Replace("{0}", "s") + "1.0.1/", "1.0.1"));
        var answers = new List<string>();

        Manager.GetBankPath("sound/ui.bank", answers.Add);
        Manager.GetBankPath("sound/music.bank", answers.Add);
        // Both answers are there without a pump: one file lies in the data directory, and the
        // other is in neither the data nor the server dictionary and gets the package location.
        Assert.Equal([Util.OutDir + "Android/sound/ui.bank", Engine.Audio.AudioSystem.PackageDataLocation + "sound/music.bank"], answers);

        ResourceManager.serverFileDic["Android"] = "bad";
        Manager.GetBankPath("Android", answers.Add);
        Pump(() => answers.Count == 3);
        // A failed check gives an empty path, and the entry stays listed for the server, so a
        // later lookup can try again.
        Assert.Equal("", answers[2]);
        Assert.Equal("bad", ResourceManager.serverFileDic["Android"]);
        Assert.Equal([$"Android crc error! down:{crc}  need:bad"], ReportsOf(RecordType.CrcError));

        // With the right crc the same lookup now downloads, stores the file and moves its entry to
        // the data dictionary.
        ResourceManager.serverFileDic["Android"] = crc;
        Manager.GetBankPath("Android", answers.Add);
        Pump(() => answers.Count == 4);
        Assert.Equal(Util.OutDir + "Android/Android", answers[3]);
        Assert.Equal(File.ReadAllBytes(served), File.ReadAllBytes(answers[3]));
        Assert.False(ResourceManager.serverFileDic.ContainsKey("Android"));
        Assert.Equal(crc, ResourceManager.sdFileDic["Android"]);
    }

    [Fact]
    public void A_bank_shipped_in_the_package_loads_with_its_sounds_from_the_path_the_bank_lookup_answers()
    {
        AppInfo.PackagePath = SamplePackage.Result.PackagePath;
        var answers = new List<string>();

        Manager.GetBankPath("sound/ui.bank", answers.Add);
        // Single also proves that the lookup answered inside the call, since no frame has been
        // pumped.
        Framework.Effects.SoundUtil.LoadBank(Assert.Single(answers), "ui", true);

        try
        {
            Assert.Equal(1, Framework.Effects.SoundUtil.BankCount("ui"));
            var click = Engine.Audio.AudioSystem.FindEvent("event:/ui/click")!;
            Assert.Equal(2, click.Clips.Count);
            Assert.True(click.Bank.IsSampleDataLoaded);
            // Compared to two decimals, because the length is a float worked out from the samples.
            Assert.Equal(0.06f, click.Clips[0].Length, 2);
        }
        finally
        {
            // The bank stays loaded outside this test object, so it is released even when a check
            // above fails.
            Framework.Effects.SoundUtil.UnloadBank("ui", isSure: true);
        }
    }

    [Fact]
    public void A_form_post_answers_the_response_text_or_empty_with_a_report_and_no_log_line()
    {
        var answers = new List<string>();
        // The code is added as a number and is expected back as the text "3001".
        var form = new WebForm().AddField("uid", "42").AddField("code", 3001);

        Manager.FormPost(_echo.Root + "api/apm/1", form, answers.Add);
        // The update server refuses a post to this file with status 405, which gives the failing
        // half of the test.
        Manager.FormPost(Url("version.txt"), form, answers.Add);
        Pump(() => answers.Count == 2);

        // The two posts go to different servers and may finish in either order, so the answers are
        // searched and not compared by position.
        Assert.Contains("got 42 3001", answers);
        Assert.Contains("", answers);
        Assert.Equal([Url("version.txt") + " Post error: HTTP/1.1 405 Method Not Allowed"], ReportsOf(RecordType.DownNetResFail));
        Assert.Empty(ErrorLines);
    }
}
