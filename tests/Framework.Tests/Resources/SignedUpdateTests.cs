/*
 * Runs the client's update checks over HTTP against a server whose misbehaviour is switched on
 * through Trust. A typical test lets AcceptSigned fetch and judge the manifest, lists a bundle as
 * available from the server with ServerBundle, photographs the directories with DataDirectory,
 * loads the bundle and compares. The order matters: accepting a manifest writes the accepted
 * version into the data directory, so tests that accept one first take their snapshot afterwards.
 * A refusal shows up in two places, manifests in _launcherReports and bundles among the CrcError
 * reports.
 */
using Engine.Assets;
using Engine.Platform;
using Engine.Updates;
using Engine.Web;
using Framework.Diag;
using Framework.Platform;
using Framework.Resources;
using Services.Update;
using UpdateWork;

namespace Framework.Tests.Resources;

/// <summary>
/// Signed updates against the real update server serving the packer's signed tree: every trust
/// switch is refused before anything reaches the data directory, an honest update installs.
/// </summary>
public sealed class SignedUpdateTests : ResourceFixture, IAsyncLifetime
{
    /// <summary>
    /// The bundle name to which the load path in NoticePath resolves; the file lists use this form
    /// behind an Android/ prefix.
    /// </summary>
    private const string Notice = "prefab/ui/notice/noticepanel.ab";
    private const string NoticePath = "Prefab/UI/Notice/NoticePanel";
    private UpdateServer _server = null!;
    private readonly List<(int Type, string Text)> _launcherReports = new();
    /// <summary>
    /// Collects the callbacks of LoadAndWait. A refused load still answers, with a null object and
    /// the path that was asked for.
    /// </summary>
    private readonly List<(object? Obj, string Path)> _answers = new();

    /// <summary>
    /// Runs before each test, so each one has its own server and faults set in one do not reach the
    /// next.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await UpdateServer.StartAsync(SamplePackage.Result.ServerRoot);
        AppInfo.PackagePath = SamplePackage.Result.PackagePath;
        // The {0} in the template is left in place here; Root fills it when a test builds an
        // address itself.
        GameDefine.LoadRootPath = _server.UrlTemplate + "1.0.2/";
        ReportSeam.LauncherReport = (type, text) => _launcherReports.Add((type, text));
        // An installation that has run before: the data directory holds its lists.
        Directory.CreateDirectory(Util.OutDir);
        File.WriteAllText(Util.OutDir + "filelist.txt", "Android/lib/ttffont/gamefont.ab\t1\t1\n");
        File.WriteAllText(Util.OutDir + "version.txt", "version=1.0.0");
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private TrustFaults Trust => _server.Faults.Trust;

    /// <summary>
    /// The text put in for {0} is arbitrary; another test uses a different one and is served just
    /// the same.
    /// </summary>
    private string Root(string version) => _server.UrlTemplate.Replace("{0}", "stamp") + version + "/";

    /// <summary>
    /// Looks up the checksum that the given version's list holds for a bundle, adding the platform
    /// prefix that the list's keys carry.
    /// </summary>
    private static string ServerCrc(string version, string bundle) => SamplePackage.ServerList(version)["Android/" + bundle];

    /// <summary>Every file of the data and staging directories with its bytes.</summary>
    private static Dictionary<string, byte[]> DataDirectory() =>
        new[] { Util.OutDir, PathForms.StagingDirectory }.Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
            .ToDictionary(f => f, File.ReadAllBytes);

    /// <summary>
    /// Comparing the sets of names first catches added and removed files, and guarantees that the
    /// lookup by name in the loop finds its entry.
    /// </summary>
    private static void AssertUnchanged(Dictionary<string, byte[]> before)
    {
        var after = DataDirectory();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (file, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[file]), file + " changed");
    }

    /// <summary>The catalogue as boot leaves it: the package's bundles, and one bundle of the announced version only on the server.</summary>
    private void ServerBundle(string bundle, string version = "1.0.2")
    {
        // Cuts the eight characters of Android/ from each key, so Android/lua/lua_config.ab is
        // stored as lua/lua_config.ab, the form used by the loader's tables.
        foreach (var (key, value) in SamplePackage.PackageList()) ResourceManager.appFileDic[key[8..]] = value;
        ResourceManager.serverFileDic[bundle] = ServerCrc(version, bundle);
        Manager.abDepenceInfos = null;
    }

    /// <summary>
    /// Usable once per test, since it waits for exactly one answer and the list is not cleared. The
    /// three extra frames give a wrongly repeated callback time to arrive, where the assertions on
    /// a single answer would see it.
    /// </summary>
    private void LoadAndWait(string path, int type = 0)
    {
        Manager.LoadAsset(path, (o, p) => _answers.Add((o, p)), type);
        Pump(() => _answers.Count == 1);
        Frames(3);
    }

    [Fact]
    public void An_honest_update_is_accepted_and_its_server_bundle_installs()
    {
        var manifest = AcceptSigned(Root("1.0.2"), "1.0.2");
        ServerBundle(Notice);

        LoadAndWait(NoticePath);

        Assert.Equal("1.0.2", manifest!.Version);
        Assert.Same(manifest, UpdateVerifier.Trusted);
        Assert.Equal("1.0.2\n", File.ReadAllText(Util.OutDir + AcceptedVersion.FileName));
        // The template's text names the version, which shows that the server's copy was loaded and
        // not one from the package.
        Assert.Contains("1.0.2", Assert.IsType<TemplateAsset>(_answers.Single().Obj).Json);
        var installed = File.ReadAllBytes(Util.OutDir + "Android/" + Notice);
        // Checks the bytes on disk against the signed entry, then that the data directory's table
        // took over the server's checksum.
        Assert.True(manifest.Files["Android/" + Notice].Matches(installed));
        Assert.Equal(ServerCrc("1.0.2", Notice), ResourceManager.sdFileDic[Notice]);
        Assert.Empty(_launcherReports);
        Assert.Empty(ReportsOf(RecordType.CrcError));
    }

    /// <summary>
    /// The first value only labels the case in the test run. The last is the reason expected word
    /// for word after the fixed start of the launcher report.
    /// </summary>
    public static TheoryData<string, TrustFault, string> ManifestAttacks => new()
    {
        { "unsigned", new TrustFault(TrustFaultKind.Unsigned), "manifest.sig was not received (HTTP/1.1 404 Not Found)" },
        { "signed by another key", new TrustFault(TrustFaultKind.WronglySigned), "its signature is not one of the package's update key" },
        { "another version's manifest", new TrustFault(TrustFaultKind.OlderManifest), "it is the manifest of version 1.0.1, not of the announced 1.0.2" },
        { "expired", new TrustFault(TrustFaultKind.Replayed, ReplayRoot: SamplePackage.ExpiredBuild.ServerRoot), "it expired at 2001-01-01 00:00:00Z" },
    };

    [Theory]
    [MemberData(nameof(ManifestAttacks))]
    public void A_manifest_attack_is_refused_and_reported_and_nothing_of_that_version_is_downloaded(string _, TrustFault attack, string why)
    {
        // The fault has to be in place before AcceptSigned fetches the manifest.
        Trust.Add(attack);
        ServerBundle(Notice);
        // Taken before the manifest is requested, so even an accepted-version file written during
        // the refusal would be noticed.
        var before = DataDirectory();

        var manifest = AcceptSigned(Root("1.0.2"), "1.0.2");
        LoadAndWait(NoticePath);

        Assert.Null(manifest);
        Assert.Null(UpdateVerifier.Trusted);
        Assert.Equal([(MsgType.EnterGameLog, "UpdateManifest refused:1.0.2: " + why)], _launcherReports);
        // As if nothing new had been announced: no file of that version reaches the data directory.
        Assert.Equal([(null, NoticePath)], _answers);
        var report = Assert.Single(ReportsOf(RecordType.CrcError));
        // The 0 after down shows that no bundle bytes were checked: the load was turned away
        // because no manifest had been accepted.
        Assert.Equal($"Android/{Notice} crc error! down:0  need:{ServerCrc("1.0.2", Notice)}  signed:Android/{Notice}: no signed manifest was accepted in this run", report);
        AssertUnchanged(before);
    }

    [Fact]
    public void A_server_rolled_back_to_an_older_signed_release_is_refused_once_a_newer_one_was_accepted()
    {
        Assert.NotNull(AcceptSigned(Root("1.0.2"), "1.0.2"));
        // Switched on only after 1.0.2 was accepted, because the refusal rests on that remembered
        // version. From here the server announces 1.0.1.
        Trust.Add(new TrustFault(TrustFaultKind.RollBack));
        using var announcement = WebRequest.Get(_server.UrlTemplate.Replace("{0}", "stamp") + "version.txt").Send();
        Pump(() => announcement.IsDone);
        var announced = announcement.Text.Trim();
        // Taken after the first acceptance, whose own writes would otherwise count as changes.
        var before = DataDirectory();

        var manifest = AcceptSigned(Root(announced), announced);

        Assert.Equal("1.0.1", announced);
        Assert.Null(manifest);
        // Refusing the older manifest leaves the newer one in force; Trusted is not cleared.
        Assert.Equal("1.0.2", UpdateVerifier.Trusted!.Version);
        Assert.Equal([(MsgType.EnterGameLog, "UpdateManifest refused:1.0.1: version 1.0.1 is older than 1.0.2, which this installation has already reached")], _launcherReports);
        AssertUnchanged(before);
    }

    [Fact]
    public void A_version_older_than_the_package_is_refused_on_a_fresh_installation()
    {
        // Sets the lowest version allowed. The version.txt from the set-up says 1.0.0, yet 1.0.0
        // is refused because the package is already at 1.0.1.
        FirstUtil.PackVersion = "1.0.1";
        var before = DataDirectory();

        Assert.Null(AcceptSigned(Root("1.0.0"), "1.0.0"));
        AssertUnchanged(before);
        // The package's own version is no rollback.
        Assert.NotNull(AcceptSigned(Root("1.0.1"), "1.0.1"));

        Assert.Equal([(MsgType.EnterGameLog, "UpdateManifest refused:1.0.0: version 1.0.0 is older than 1.0.1, which this installation has already reached")], _launcherReports);
        Assert.Equal("1.0.1\n", File.ReadAllText(Util.OutDir + AcceptedVersion.FileName));
    }

    /// <summary>
    /// The manifest stays honest in these cases and only the bundle is altered. The expected
    /// reasons are beginnings, as the report goes on after them with further details.
    /// </summary>
    public static TheoryData<string, TrustFault, string> FileAttacks => new()
    {
        { "tampered with the same CRC-32", new TrustFault(TrustFaultKind.TamperedSameCrc, Notice), "sha256 " },
        { "padded past its length", new TrustFault(TrustFaultKind.Padded, Notice), "the server sent more than its signed length " },
    };

    [Theory]
    [MemberData(nameof(FileAttacks))]
    public void A_file_attack_is_refused_as_a_crc_error_without_a_retry_and_writes_nothing(string _, TrustFault attack, string why)
    {
        // Must succeed first; otherwise the bundle would be refused for want of a manifest and the
        // file check would not be reached.
        Assert.NotNull(AcceptSigned(Root("1.0.2"), "1.0.2"));
        Trust.Add(attack);
        ServerBundle(Notice);
        var before = DataDirectory();

        LoadAndWait(NoticePath);

        Assert.Equal([(null, NoticePath)], _answers);
        var crc = ServerCrc("1.0.2", Notice);
        // The CRC-32 alone would have let it through: the report says so and names the signed check.
        var report = Assert.Single(ReportsOf(RecordType.CrcError));
        Assert.StartsWith($"Android/{Notice} crc error! down:{crc}  need:{crc}  signed:Android/{Notice}: {why}", report);
        // Exactly one request reached the server, so the refusal did not lead to a second
        // download.
        Assert.Single(_server.Faults.RequestsFor("1.0.2/Android/" + Notice));
        // The bundle stays listed as available from the server, since nothing was installed.
        Assert.True(ResourceManager.serverFileDic.ContainsKey(Notice));
        AssertUnchanged(before);
    }

    [Fact]
    public async Task A_script_archive_with_a_crc_collision_is_refused()
    {
        // A copy of the update root whose 1.0.2 script archive holds other code, four bytes patched so its CRC-32 is still the listed one.
        var root = Directory.CreateTempSubdirectory("tampered-root").FullName;
        foreach (var file in Directory.EnumerateFiles(SamplePackage.Result.ServerRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(SamplePackage.Result.ServerRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var archive = Path.Combine(root, "1.0.2", "Android", "lua", "lua_config.ab");
        var genuine = File.ReadAllBytes(archive);
        var tampered = (byte[])genuine.Clone();
        // Flipping one bit in each of twenty bytes is certain to change the content.
        for (var i = 40; i < 60; i++) tampered[i] ^= 0x20;
        // Rewrites the last four bytes so that the checksum returns to the genuine value; four
        // bytes are enough to steer a 32-bit checksum to any target.
        CrcCollision.Patch(tampered, tampered.Length - 4, Crc32.Compute(genuine));
        File.WriteAllBytes(archive, tampered);
        // Proves the set-up: equal checksums with different bytes. Without both, a refusal further
        // down would say nothing about the hash check.
        Assert.Equal(Crc32.Compute(genuine), Crc32.Compute(tampered));
        Assert.NotEqual(genuine, tampered);

        var server = await UpdateServer.StartAsync(root);
        // Points the client at the altered copy; the server started by InitializeAsync keeps
        // running but is not asked.
        GameDefine.LoadRootPath = server.UrlTemplate + "1.0.2/";
        await using (server)
        {
            Assert.NotNull(AcceptSigned(server.UrlTemplate.Replace("{0}", "s") + "1.0.2/", "1.0.2"));
            ServerBundle("lua/lua_config.ab");
            var before = DataDirectory();

            LoadAndWait("lua/lua_config", 1);

            Assert.Equal([(null, "lua/lua_config")], _answers);
            Assert.Single(ReportsOf(RecordType.CrcError), r => r.Contains("signed:Android/lua/lua_config.ab: sha256 "));
            AssertUnchanged(before);
        }
        // Runs after the server has been disposed, so the folder is no longer being served when it
        // is deleted.
        Directory.Delete(root, true);
    }

    [Fact]
    public void File_lists_are_used_only_when_they_are_the_signed_ones()
    {
        Assert.NotNull(AcceptSigned(Root("1.0.2"), "1.0.2"));
        // Only the base list is altered and the manifest is already accepted, so the full list
        // fetched next is still genuine.
        Trust.Add(new TrustFault(TrustFaultKind.TamperedSameCrc, "basefilelist.txt"));

        var full = Fetch(Root("1.0.2") + "filelist.txt");
        var tamperedBase = Fetch(Root("1.0.2") + "basefilelist.txt");

        // The out text is passed on as the assertion's message, so an unexpected refusal states
        // its reason.
        Assert.True(UpdateVerifier.CheckList("filelist.txt", full, out var none), none);
        Assert.False(UpdateVerifier.CheckList("basefilelist.txt", tamperedBase, out var refusal));
        Assert.StartsWith("basefilelist.txt: sha256 ", refusal);
        // The name selects the signed entry. Genuine bytes under a name that the manifest does not
        // hold are refused as well.
        Assert.False(UpdateVerifier.CheckList("check.txt", full, out refusal));
        Assert.Equal("check.txt: not in the signed manifest of 1.0.2", refusal);
    }

    [Fact]
    public void A_manifest_longer_than_its_cap_is_cut_and_refused()
    {
        // Has to be set before the fetch. The sample manifest exceeds 100 bytes, so reading stops
        // at the cap and the cut text is not judged as a manifest.
        BuildSettings.Current = SettingsFile.Parse("{ \"manifestMaxBytes\": 100 }", "capped settings");

        Assert.Null(AcceptSigned(Root("1.0.2"), "1.0.2"));

        Assert.Equal([(MsgType.EnterGameLog, "UpdateManifest refused:1.0.2: manifest.json is longer than the cap of 100 bytes")], _launcherReports);
        Assert.Equal(100, DownloadLimits.ManifestMaxBytes);
    }

    [Fact]
    public void The_build_settings_give_every_new_request_its_time_limits()
    {
        // These defaults are static and would leak into other tests, so they are saved here and
        // put back even when an assertion fails.
        var (overall, stall) = (WebRequest.DefaultOverallTimeout, WebRequest.DefaultStallTimeout);
        try
        {
            BuildSettings.Current = SettingsFile.Parse("{ \"requestTimeoutSeconds\": 90, \"requestIdleTimeoutSeconds\": 7 }", "limits");

            DownloadLimits.Apply();
            // Created after Apply, because a request takes its limits from the defaults when it is
            // made. It is never sent.
            var request = WebRequest.Get(Root("1.0.2") + "filelist.txt");

            Assert.Equal((TimeSpan.FromSeconds(90), TimeSpan.FromSeconds(7)), (request.OverallTimeout, request.StallTimeout));
        }
        finally
        {
            (WebRequest.DefaultOverallTimeout, WebRequest.DefaultStallTimeout) = (overall, stall);
        }
    }

    /// <summary>
    /// Downloads a file under the limits for key files and returns its raw bytes. A failed request
    /// ends the test with the request's own error, so callers never get null.
    /// </summary>
    private byte[] Fetch(string url)
    {
        using var request = DownloadLimits.LimitKeyFile(WebRequest.Get(url)).Send();
        Pump(() => request.IsDone);
        Assert.True(request.Succeeded, request.Error);
        return request.Bytes!;
    }
}
