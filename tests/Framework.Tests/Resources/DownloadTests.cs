/*
 * Runs the download path of ResourceManager against a local update server, from LoadAsset through
 * the crc check and the write to the data directory to the answer. InitializeAsync starts the
 * server, points the download root at it and accepts the signed manifest, all before a test body
 * asks for anything. A test then fills the catalogue, either through InitFileDic or the short
 * Catalogue helper, calls Load, and pumps until _answers has an entry. Afterwards it compares the
 * answers, the reports, the disk and the server and data dictionaries, which must agree on where
 * the bundle now lives.
 */
using Engine.Assets;
using Engine.Platform;
using Engine.Web;
using Framework.Diag;
using Framework.Host;
using Framework.Resources;
using Services.Update;
using UpdateWork;

namespace Framework.Tests.Resources;

/// <summary>Downloads of server-only bundles from the real update server serving the packer's update root.</summary>
public sealed class DownloadTests : ResourceFixture, IAsyncLifetime
{
    private const string Notice = "prefab/ui/notice/noticepanel.ab";
    /// <summary>
    /// The path a caller asks for; lower-cased and with ".ab" added it becomes the Notice key
    /// above.
    /// </summary>
    private const string NoticePath = "Prefab/UI/Notice/NoticePanel";
    private UpdateServer _server = null!;
    /// <summary>
    /// Gets an entry per callback, so a request answered twice shows up as a second entry.
    /// </summary>
    private readonly List<(object? Obj, string Path)> _answers = new();

    public async Task InitializeAsync()
    {
        _server = await UpdateServer.StartAsync(SamplePackage.Result.ServerRoot);
        AppInfo.PackagePath = SamplePackage.Result.PackagePath;
        // The root keeps the "{0}" of the template, which ChangeHttpPath fills per request with a
        // version or stamp. AcceptSigned below gets a finished address, hence its Replace.
        GameDefine.LoadRootPath = _server.UrlTemplate + "1.0.1/";
        // The launcher accepted the announced version's signed manifest before boot.
        Assert.NotNull(AcceptSigned(_server.UrlTemplate.Replace("{0}", "s") + "1.0.1/", "1.0.1"));
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The server's list keeps the "Android/" prefix that the catalogue keys lack.
    /// </summary>
    private string ServerCrc(string bundle) => SamplePackage.ServerList("1.0.1")["Android/" + bundle];

    /// <summary>The catalogue as boot leaves it after a launcher that knows version 1.0.1 but downloaded nothing.</summary>
    private void Catalogue(string? crc = null)
    {
        // Cuts the 8 characters of "Android/" from the listed key to get the catalogue key.
        foreach (var (key, value) in SamplePackage.PackageList()) ResourceManager.appFileDic[key[8..]] = value;
        // Without an argument the real crc is listed and the download passes; a test that wants a
        // mismatch hands in a wrong one.
        ResourceManager.serverFileDic[Notice] = crc ?? ServerCrc(Notice);
        Manager.abDepenceInfos = null;
    }

    private void Load() => Manager.LoadAsset(NoticePath, (o, p) => _answers.Add((o, p)));

    [Fact]
    public void A_server_bundle_is_downloaded_checked_stored_and_then_listed_as_a_data_directory_file()
    {
        var booted = false;
        var sizes = new Dictionary<string, int>();
        var server = SamplePackage.ServerList("1.0.1", sizes);
        ResourceManager.LauncherFileSize = key => sizes.GetValueOrDefault(key);
        // The launcher installed the base files of 1.0.1 (the new manifest among them) before boot.
        Directory.CreateDirectory(Util.OutDir + "Android");
        File.Copy(Path.Combine(SamplePackage.Result.ServerRoot, "1.0.1", "Android", "Android"), Util.OutDir + "Android/Android");
        // Listing the installed manifest with the server's own crc makes InitFileDic drop it from
        // the files to fetch, so that only the notice panel remains.
        var data = new Dictionary<string, string> { ["Android/Android"] = server["Android/Android"] };
        Manager.InitFileDic(SamplePackage.PackageList(), data, server, () => booted = true);
        Pump(() => booted);
        Assert.Equal([Notice], ResourceManager.hotUpdateList);

        Load();
        Pump(() => _answers.Count == 1);
        // Runs on after the first answer, so that a second one would turn up and make Single fail.
        Frames(3);

        var template = Assert.IsType<TemplateAsset>(_answers.Single().Obj);
        Assert.Contains("1.0.1", template.Json);
        Assert.True(File.Exists(Util.OutDir + "Android/" + Notice));
        // The entry moves from the server dictionary to the data dictionary with its crc; left in
        // the former it would still be located on the server, which is looked up first.
        Assert.Equal(server["Android/" + Notice], ResourceManager.sdFileDic[Notice]);
        Assert.False(ResourceManager.serverFileDic.ContainsKey(Notice));
        // Its dependencies, known from the new manifest, came from the package.
        Assert.Equal(["lib/ttffont/gamefont.ab", "prefab/ui/common/fontprefab.ab"], Manager.abDepenceInfos!.GetAllDependencies(Notice));
        Assert.Contains(Notice, Manager.depenceDic["prefab/ui/common/fontprefab.ab"]);
        Assert.Empty(Reports);
    }

    [Fact]
    public void A_crc_mismatch_answers_empty_once_without_a_retry_and_writes_nothing()
    {
        // The server still sends the right bytes; only the expected crc is wrong, so the check
        // fails and not the transfer.
        Catalogue("deadbeef");

        Load();
        Pump(() => _answers.Count == 1);
        Frames(5);

        Assert.Equal([(null, NoticePath)], _answers);
        Assert.Equal([$"Android/{Notice} crc error! down:{ServerCrc(Notice)}  need:deadbeef"], ReportsOf(RecordType.CrcError));
        // The mismatch is not filed as a failed download, the kind of failure that gets further
        // tries.
        Assert.Empty(ReportsOf(RecordType.DownLoadNetFileFail));
        Assert.False(File.Exists(Util.OutDir + "Android/" + Notice));
        Assert.True(ResourceManager.serverFileDic.ContainsKey(Notice));
    }

    [Fact]
    public void Three_failed_tries_are_queued_again_and_the_fourth_on_the_backup_host_succeeds()
    {
        Catalogue();
        // This folder does not exist on the server, so the main root answers 404 while the backup
        // root below has the file.
        GameDefine.LoadRootPath = _server.UrlTemplate + "missing/";
        FirstUtil.LoadRootPathBakHost = _server.UrlTemplate + "1.0.1/";

        Load();
        Pump(() => _answers.Count == 1);
        Frames(5);

        Assert.IsType<TemplateAsset>(_answers.Single().Obj);
        var failures = ReportsOf(RecordType.DownLoadNetFileFail).ToList();
        // Three failures belong to the main root; the fourth try goes to the backup root and
        // leaves no report.
        Assert.Equal(3, failures.Count);
        Assert.All(failures, f => Assert.StartsWith("Out Pack Res:\nurl:http://127.0.0.1:", f));
        Assert.All(failures, f => Assert.Contains("/missing/Android/" + Notice + "\nerrorInfo:HTTP/1.1 404 Not Found\nresponseCode:404\nResponseHeaders:\n", f));
        // The first address carries the crc in its "{0}" segment and the second does not, so a
        // retry asks under a different address.
        Assert.Contains("/" + ServerCrc(Notice) + "/", failures[0]);
        Assert.DoesNotContain("/" + ServerCrc(Notice) + "/", failures[1]);
        Assert.Empty(Manager.loadWebFailDic);
    }

    [Fact]
    public void Four_failed_tries_answer_empty_once()
    {
        Catalogue();
        // No backup root is set here, so the fourth try goes to the main root as well and fails
        // like the first three.
        GameDefine.LoadRootPath = _server.UrlTemplate + "missing/";

        Load();
        Pump(() => _answers.Count == 1);
        Frames(5);

        Assert.Equal([(null, NoticePath)], _answers);
        Assert.Equal(4, ReportsOf(RecordType.DownLoadNetFileFail).Count());
        Assert.Empty(Manager.loadWebFailDic);
        // The failed request must give back its load slot, or the count would stay above zero.
        Assert.Equal(0, ResourceManager.currentLoadNum);
    }

    [Fact]
    public void A_download_that_cannot_be_written_is_still_answered_and_stays_a_server_file()
    {
        Catalogue();
        Directory.CreateDirectory(Util.OutDir);
        // A plain file with the folder's name makes creating anything below "Android/" fail.
        File.WriteAllText(Util.OutDir + "Android", "a file where the platform folder should be");

        Load();
        Pump(() => _answers.Count == 1);

        Assert.IsType<TemplateAsset>(_answers.Single().Obj);
        // The bytes passed their check and can be used, but nothing reached the disk, so the entry
        // must not move to the data dictionary.
        Assert.True(ResourceManager.serverFileDic.ContainsKey(Notice));
        Assert.False(ResourceManager.sdFileDic.ContainsKey(Notice));
        Assert.Single(ReportsOf(RecordType.WriteFileError), t => t.StartsWith(":::ExceMessage:") && t.Contains("Write Error:Android/" + Notice + ":::Stack:"));
    }

    [Theory]
    [InlineData("../../escaped.txt")]
    [InlineData("Android/../../../escaped.txt")]
    [InlineData("/tmp/escaped.txt")]
    [InlineData("Android\\..\\..\\escaped.txt")]
    public void A_path_that_would_leave_the_data_directory_is_never_written(string path)
    {
        Assert.False(Manager.WriteOutFile(path, [1]));

        Assert.Empty(Directory.EnumerateFiles(Scope.Folder.Path, "escaped.txt", SearchOption.AllDirectories));
        // The search above covers the test's own folder only, so the rooted case needs a look at
        // its real target.
        Assert.False(File.Exists("/tmp/escaped.txt"));
        Assert.Single(ReportsOf(RecordType.WriteFileError), t => t.Contains("Write Error:" + path));
    }

    [Fact]
    public void The_disk_full_alert_reaches_the_scripts_once()
    {
        // Has to be in place before the component is added, since LuaAlert comes from this script.
        // It adds up the kinds it is given, so a repeated alert would raise the total.
        MainLua.LuaDic["LuaStart"] = new TextAsset("LuaStart", "alerts = 0\nfunction LuaAlert(kind) alerts = alerts + kind end"u8.ToArray());
        var host = new Engine.Core.SceneObject("MainController").AddComponent<MainLua>();

        Manager.ShowDiskFull("Could not write: No space left on device");
        Manager.ShowDiskFull("Disk full");
        // Speaks of denied access and not of a full disk, unlike the two before it.
        Manager.ShowDiskFull("Access denied");

        Assert.Equal(1L, Convert.ToInt64(host.LuaEnv!.Reflective["alerts"]));
    }

    [Fact]
    public void Download_urls_take_the_version_or_a_cache_stamp_and_the_backup_root_only_when_set()
    {
        GameDefine.LoadRootPath = "http://main/{0}/1.0.1/";

        Assert.Equal("http://main/abc/1.0.1/Android/a.ab", ResourceManager.ChangeHttpPath("Android/a.ab", "abc", false));
        // Asking for the backup root while none is set gives the main address.
        Assert.Equal("http://main/abc/1.0.1/Android/a.ab", ResourceManager.ChangeHttpPath("Android/a.ab", "abc", true));
        // With an empty version the segment is a number of at least 17 digits in place of a fixed
        // text.
        Assert.Matches(@"^http://main/\d{17,}/1\.0\.1/Android/a\.ab$", ResourceManager.ChangeHttpPath("Android/a.ab", "", false));
        FirstUtil.LoadRootPathBakHost = "http://bak/{0}/";
        Assert.Equal("http://bak/abc/Android/a.ab", ResourceManager.ChangeHttpPath("Android/a.ab", "abc", true));
    }
}
