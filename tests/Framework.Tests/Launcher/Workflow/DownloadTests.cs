/*
 * Drives the whole launcher against a local update site and checks what it requests, reports,
 * stages and installs when the server or the disk fails. A test adds faults or edits the site
 * first, then launches, because the launcher reads the lists as it starts. Files are fetched into
 * the staging directory, checked, and copied to the data directory at the end. The assertions
 * therefore look at three places: the recorded requests, the staging path and the data directory.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Platform;
using Engine.UI.Widgets;
using Framework.Diag;
using Services.Update;
using UpdateWork;
using Work = UpdateWork.UpdateWork;

namespace Framework.Tests.Launcher.Workflow;

/// <summary>Downloading and installing the announced version's base files, with the server misbehaving on purpose.</summary>
public sealed class DownloadTests : LauncherFixture
{
    /// <summary>
    /// The file most tests interfere with, as its key in the file lists; ConfigPath is the same
    /// file on the server, below the version folder.
    /// </summary>
    private const string Config = "Android/lua/lua_config.ab";
    private const string ConfigPath = "1.0.2/" + Config;

    private static string Crc(byte[] bytes) => Crc32.ToText(Crc32.Compute(bytes));

    /// <summary>
    /// Compares the file on disk with the CRC in the announced version's base list, so the key must
    /// be in that list.
    /// </summary>
    private bool Installed(string key) =>
        File.Exists(Out(key)) && Crc(File.ReadAllBytes(Out(key))) == Site.BaseList(LauncherSite.Announced)[key];

    [Fact]
    public void A_file_that_fails_three_times_and_arrives_from_the_backup_host_counts_as_a_success()
    {
        // The fault is used up after three requests, so the fourth one gets the real file.
        Faults.Add(new UpdateFault(UpdateFaultKind.Fail, ConfigPath, 3));

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished, launcher.InfoTip);
        Assert.True(Installed(Config));
        var stamps = RequestsFor(ConfigPath).Select(r => r.Stamp).ToList();
        // By CRC first, then twice with a cache stamp, then from the backup host.
        Assert.Equal("cdnres" + Site.BaseList(LauncherSite.Announced)[Config], stamps[0]);
        // Digits alone after the prefix are the cache stamp; the first request carried the listed
        // CRC there instead.
        Assert.All(stamps.Skip(1).Take(2), s => Assert.Matches("^cdnres[0-9]+$", s));
        Assert.StartsWith("cdnres-bak", stamps[3]);
        // Each failed try is reported, but the update as a whole is not reported as failed, since
        // the fourth try succeeded.
        Assert.Equal(3, ReportsOf(MsgType.DownLoadNetFileFail).Count);
        Assert.Empty(ReportsOf(MsgType.UpdateFail));
    }

    [Fact]
    public void A_crc_mismatch_on_the_fourth_try_stops_the_download_with_its_tip()
    {
        // With no count given, the fault hits each request for this file, including the one to the
        // backup host.
        Faults.Add(new UpdateFault(UpdateFaultKind.WrongBytes, ConfigPath));

        var launcher = RunLauncher();
        RunUntil(() => launcher.IsLoadFail);
        // Extra frames give an unwanted fifth request the chance to appear before the requests are
        // counted.
        for (var i = 0; i < 20; i++) Driver.Step();

        Assert.Equal(FirstLang.FIRST_MSG_13 + Config, launcher.InfoTip);
        Assert.Equal(4, RequestsFor(ConfigPath).Count);
        var crcErrors = ReportsOf(MsgType.CrcError);
        Assert.Equal(4, crcErrors.Count);
        Assert.Matches($"^{Config} crc error! down:[0-9a-f]+  need:{Site.BaseList(LauncherSite.Announced)[Config]}$", crcErrors[0]);
        Assert.Single(ReportsOf(MsgType.UpdateFail), r => r.StartsWith("UpdateFail:" + Config + " crc error!", StringComparison.Ordinal));
        Assert.False(launcher.IsFinished);
        Assert.False(HandedOver);
        // Bytes that fail the check must not reach the data directory.
        Assert.False(File.Exists(Out(Config)));
    }

    [Theory]
    [InlineData(UpdateFaultKind.DropMidBody)]
    [InlineData(UpdateFaultKind.Stall)]
    public void A_dropped_or_stalled_download_is_retried(UpdateFaultKind kind)
    {
        // Shortens the wait before a silent connection counts as stalled, so the Stall case ends
        // quickly.
        Engine.Web.WebRequest.DefaultStallTimeout = TimeSpan.FromMilliseconds(500);
        Faults.Add(new UpdateFault(kind, ConfigPath, 1));

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished, launcher.InfoTip);
        Assert.True(Installed(Config));
        // One faulty request and one good one; the retry needs no further tries.
        Assert.Equal(2, RequestsFor(ConfigPath).Count);
        Assert.Single(ReportsOf(MsgType.DownLoadNetFileFail));
    }

    [Fact]
    public void A_staged_file_left_by_an_interrupted_launch_is_not_downloaded_again()
    {
        // Takes the server's own bytes, so the staged copy has the right CRC and the launcher can
        // install it without a request.
        var staged = File.ReadAllBytes(Path.Combine(Site.ServerRoot, ConfigPath));
        Directory.CreateDirectory(Path.GetDirectoryName(Work.OutTmpPath + Config)!);
        File.WriteAllBytes(Work.OutTmpPath + Config, staged);

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished);
        Assert.Empty(RequestsFor(ConfigPath));
        Assert.True(Installed(Config));
    }

    [Fact]
    public void A_damaged_staged_file_is_downloaded_again()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Work.OutTmpPath + Config)!);
        // The file exists but its bytes do not give the listed CRC, so presence alone must not be
        // enough to skip the download.
        File.WriteAllText(Work.OutTmpPath + Config, "half of it");

        RunLauncher();

        Assert.Single(RequestsFor(ConfigPath));
        Assert.True(Installed(Config));
    }

    [Fact]
    public void The_dependency_manifest_is_installed_whatever_its_crc()
    {
        // Lists a CRC that the real manifest does not have. Any other file would be refused for
        // this, but this key is installed and no CRC error is reported.
        Site.EditLists("1.0.2", l => l.StartsWith("Android/Android\t") ? "Android/Android\t1234\t1" : l);

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Site.ServerRoot, "1.0.2/Android/Android")), File.ReadAllBytes(Out("Android/Android")));
        Assert.Empty(ReportsOf(MsgType.CrcError));
    }

    [Fact]
    public void A_server_file_list_that_is_not_one_stops_with_its_response_headers_reported()
    {
        // The server answers with a web page in place of the list, so the request itself succeeds
        // and only the content is wrong.
        Faults.Add(new UpdateFault(UpdateFaultKind.HtmlPage, "1.0.2/filelist.txt"));

        var launcher = RunLauncher();

        Assert.Equal(FirstLang.FIRST_MSG_13 + "filelist.txt", launcher.InfoTip);
        var report = Assert.Single(ReportsOf(MsgType.EnterGameLog));
        Assert.StartsWith("filelistHead:", report);
        // The reported headers show the content type, which tells a maintainer that a page arrived
        // instead of a list.
        Assert.Contains("Content-Type:text/html; charset=utf-8\n", report);
    }

    [Theory]
    [InlineData("1.0.2/filelist.txt")]
    [InlineData("1.0.2/basefilelist.txt")]
    public void A_file_list_that_never_arrives_stops_with_the_list_message(string path)
    {
        // Three failures are enough to stop here, whereas a base file gets a fourth try from the
        // backup host.
        Faults.Add(new UpdateFault(UpdateFaultKind.Fail, path, 3));

        var launcher = RunLauncher();

        Assert.True(launcher.IsStopped);
        Assert.Equal(FirstLang.FIRST_MSG_8, launcher.InfoTip);
    }

    /// <summary>
    /// The prompt needs both a carrier connection and more than 1024 KB: 1025 asks, exactly 1024
    /// does not, and 50 MB over a local network does not.
    /// </summary>
    [Theory]
    [InlineData(1025, Reachability.ViaCarrierData, true)]
    [InlineData(1024, Reachability.ViaCarrierData, false)]
    [InlineData(50 * 1024, Reachability.ViaLocalAreaNetwork, false)]
    public void A_large_download_on_a_carrier_connection_asks_first(int kilobytes, Reachability network, bool asks)
    {
        AppInfo.Reachability = network;
        // The whole download is the listed size of one file.
        Site.EditLists("1.0.2", l => string.Join('\t', l.Split('\t')[..2]) + "\t" + (l.StartsWith(Config + "\t") ? kilobytes : 0));

        var launcher = Launch();
        // Ends on either outcome, so a case that wrongly asks or wrongly stays silent fails at the
        // assertion and not by running on. The load object may not exist in the first frames.
        RunUntil(() => launcher.IsFinished || launcher.load?.IsAlertShown == true);

        Assert.Equal(asks, launcher.load!.IsAlertShown);
        if (!asks) return;
        // Nothing may be fetched while the question is open.
        Assert.Empty(RequestsFor(ConfigPath));
        var size = SceneObject.FindByPath("LoadingPart/Load/go_alertcr/text_allsizecr")!.GetComponent<Engine.UI.UIText>()!;
        // 1025 KB is about 1.001 MB, shown as 1.0MB.
        Assert.Equal(FirstLang.FIRST_MSG_24 + "1.0MB", size.Text);
        SceneObject.FindByPath("LoadingPart/Load/go_alertcr/btn_confirmcr")!.GetComponent<UIButton>()!.OnClick.Invoke();
        RunUntil(() => launcher.IsFinished);
        Assert.False(launcher.load.IsAlertShown);
        Assert.True(Installed(Config));
    }

    [Fact]
    public void Refusing_the_size_prompt_ends_the_application_and_keeps_the_data_directory()
    {
        AppInfo.Reachability = Reachability.ViaCarrierData;
        // 4096 KB is well above the 1024 KB limit, so the prompt is certain to appear.
        Site.ListedSize("1.0.2", Config, 4096);
        var launcher = Launch();
        RunUntil(() => launcher.load?.IsAlertShown == true);

        SceneObject.FindByPath("LoadingPart/Load/go_alertcr/btn_cancelcr")!.GetComponent<UIButton>()!.OnClick.Invoke();
        RunUntil(() => Engine.Runtime.Application.IsQuitRequested);

        // Refusing only quits; the files already installed stay for the next launch.
        Assert.True(Directory.Exists(FirstUtil.OutDir));
        Assert.Empty(RequestsFor(ConfigPath));
    }

    [Fact]
    public void Progress_moves_with_the_listed_sizes_and_the_tip_shows_the_megabytes()
    {
        var keys = Site.AddVersion("1.0.3", 8, 300 * 1024);
        // Slows each transfer so that the run spans many frames and values between start and end
        // can be observed.
        Faults.Add(new UpdateFault(UpdateFaultKind.Throttle, "*", Amount: 4096));

        var launcher = Launch();
        var seen = new SortedSet<int>();
        RunUntil(() =>
        {
            // Samples the percentage on each check; the sorted set drops repeats and makes the
            // highest value easy to read.
            seen.Add(launcher.ProcessPercent);
            return launcher.IsFinished || launcher.IsStopped;
        });

        Assert.True(launcher.IsFinished, launcher.InfoTip);
        // A value strictly between 20 and 100 shows that progress moves during the download
        // instead of jumping to the end.
        Assert.Contains(seen, p => p > 20 && p < 100);
        Assert.Equal(100, seen.Max);
        Assert.All(keys, k => Assert.True(File.Exists(Out(k))));
        // Eight files of 300 KB and the version's own: 3988 KB in all.
        Assert.Equal(FirstLang.FIRST_MSG_21 + "3.89MB/3.89MB", launcher.InfoTip);
    }

    [Fact]
    public void Files_of_size_0_never_divide_by_zero_and_the_progress_waits_for_the_install()
    {
        // Keeps key and CRC but sets each size to 0, so the total that progress is measured
        // against is 0 as well.
        Site.EditLists("1.0.2", l => string.Join('\t', l.Split('\t')[..2]) + "\t0");
        Faults.Add(new UpdateFault(UpdateFaultKind.Slow, ConfigPath, Amount: 300));

        var launcher = Launch();
        // Stops while the delayed file is still on its way, which is when the percentage is read.
        RunUntil(() => RequestsFor(ConfigPath).Count == 1);
        var during = launcher.ProcessPercent;
        RunUntil(() => launcher.IsFinished);

        // Even with no sizes to count, the value must have left 0 and must not reach 100 before
        // the install is done.
        Assert.InRange(during, 1, 99);
        Assert.Equal(100, launcher.ProcessPercent);
    }

    [Fact]
    public void A_file_failing_four_times_stops_later_files_but_those_in_flight_finish_and_are_staged()
    {
        var keys = Site.AddVersion("1.0.3", 12, 1024);
        Faults.Add(new UpdateFault(UpdateFaultKind.Fail, "1.0.3/" + keys[0]));
        // The other files are delayed so that some are still in flight when the first one has used
        // up its four tries.
        foreach (var key in keys.Skip(1)) Faults.Add(new UpdateFault(UpdateFaultKind.Slow, "1.0.3/" + key, Amount: 400));

        var launcher = Launch();
        RunUntil(() => launcher.IsLoadFail);
        var atFailure = Faults.Requests.Count;
        // Evaluated anew on each call, since more files may have been requested since the last
        // one.
        List<string> Started() => keys.Skip(1).Where(k => RequestsFor("1.0.3/" + k).Count > 0).ToList();
        RunUntil(() => Started().All(k => File.Exists(Work.OutTmpPath + k)));
        // Gives a wrongly started download or install time to show itself.
        for (var i = 0; i < 40; i++) Driver.Step();

        Assert.Equal(FirstLang.FIRST_MSG_12 + keys[0], launcher.InfoTip);
        Assert.Equal(4, RequestsFor("1.0.3/" + keys[0]).Count);
        // The failed file held one of the LoadMaxNumWWW slots, so at most the other slots could
        // add a request after the failure.
        Assert.InRange(Faults.Requests.Count, atFailure, atFailure + Work.LoadMaxNumWWW - 1);
        // Of the eleven other files at least one was started, and at most ten, so at least one was
        // never requested.
        Assert.InRange(Started().Count, 1, keys.Count - 2);
        // Files that finished after the failure stay in the staging directory and are not
        // installed.
        Assert.False(File.Exists(Out(keys[1])));
        Assert.Single(ReportsOf(MsgType.UpdateFail));
    }

    [Fact]
    public void A_base_key_that_leads_out_of_the_data_directory_is_refused_and_reported()
    {
        File.AppendAllText(Path.Combine(Site.ServerRoot, "1.0.2", "basefilelist.txt"), "Android/../../escape.ab\t1\t1\n");
        // The list is signed again after the edit, so it is accepted and the key itself is what
        // gets refused.
        Site.Sign("1.0.2");

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished, launcher.InfoTip);
        Assert.DoesNotContain(Faults.Requests, r => r.FilePath.Contains("escape", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Scope.Folder.Path, "escape.ab")));
        // The refused key is skipped and the rest of the update completes, but the key must not be
        // recorded as installed.
        Assert.DoesNotContain("escape", File.ReadAllText(Out("filelist.txt")));
        Assert.Contains(ReportsOf(MsgType.WriteFileError), r => r.Contains("Android/../../escape.ab", StringComparison.Ordinal));
    }

    [Fact]
    public void A_staging_directory_that_cannot_be_written_stops_with_the_write_message()
    {
        // A plain file at the staging path stops any folder from being created below it, so the
        // first staged write fails.
        File.WriteAllText(Work.OutTmpPath.TrimEnd('/'), "a file where the staging directory belongs");

        var launcher = RunLauncher();
        RunUntil(() => launcher.IsLoadFail);

        Assert.StartsWith(FirstLang.FIRST_MSG_20 + "Android/", launcher.InfoTip);
        Assert.Contains(ReportsOf(MsgType.WriteFileError), r => r.StartsWith("HotUpdate:::ExceMessage:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_install_that_cannot_copy_a_file_stops_and_keeps_the_staged_files_and_the_old_list()
    {
        // A directory with the file's own name blocks the copy into the data directory, while
        // downloading and staging still work.
        Directory.CreateDirectory(Out(Config));

        var launcher = RunLauncher();

        Assert.True(launcher.IsStopped);
        Assert.Equal(FirstLang.FIRST_MSG_20 + Config, launcher.InfoTip);
        // The staged copy remains, so a later launch can install it without downloading, and the
        // list does not claim a file that was not copied.
        Assert.True(File.Exists(Work.OutTmpPath + Config));
        Assert.DoesNotContain(Config, File.ReadAllText(Out("filelist.txt")));
        Assert.False(HandedOver);
    }

    [Theory]
    [InlineData(TrustFaultKind.WronglySigned)]
    [InlineData(TrustFaultKind.Unsigned)]
    public void A_version_whose_manifest_is_refused_is_not_used_and_the_installed_files_play(TrustFaultKind kind)
    {
        Faults.Trust.Add(new TrustFault(kind));

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished, launcher.InfoTip);
        // The launcher falls back to the package's version and carries on instead of stopping.
        Assert.Equal(LauncherSite.PackageVersion, FirstUtil.OutVersion);
        // The refusal comes before the version's lists are requested, so nothing from that version
        // is fetched.
        Assert.Empty(RequestsFor("1.0.2/filelist.txt"));
        Assert.DoesNotContain(Faults.Requests, r => r.FilePath.StartsWith("1.0.2/Android/", StringComparison.Ordinal));
        Assert.False(File.Exists(Out(Config)));
        Assert.Single(ReportsOf(MsgType.EnterGameLog), r => r.StartsWith("UpdateManifest refused:1.0.2", StringComparison.Ordinal));
        // The handover may come some frames after the launcher finishes, so it is waited for.
        RunUntil(() => HandedOver);
    }

    [Theory]
    [InlineData(TrustFaultKind.TamperedSameCrc)]
    [InlineData(TrustFaultKind.Padded)]
    public void A_file_that_is_not_the_signed_one_is_refused_like_a_damaged_one(TrustFaultKind kind)
    {
        // In the first case the CRC still matches, so only the comparison with the signed manifest
        // can refuse the file.
        Faults.Trust.Add(new TrustFault(kind, ConfigPath));

        var launcher = RunLauncher();

        Assert.Equal(FirstLang.FIRST_MSG_13 + Config, launcher.InfoTip);
        // Refused bytes count as CRC errors and go through the same four tries as damaged ones.
        Assert.Equal(4, ReportsOf(MsgType.CrcError).Count);
        Assert.False(File.Exists(Out(Config)));
        Assert.False(File.Exists(Work.OutTmpPath + Config));
    }

    [Fact]
    public void A_file_list_that_is_not_the_signed_one_stops_the_update()
    {
        // The list is changed without signing again, so it no longer matches the manifest.
        File.AppendAllText(Path.Combine(Site.ServerRoot, "1.0.2", "basefilelist.txt"), "Android/extra/more.ab\t1\t1\n");

        var launcher = RunLauncher();

        // Unlike a refused manifest, which lets the installed files play, a list that fails the
        // check stops the launcher.
        Assert.Equal(FirstLang.FIRST_MSG_13 + "basefilelist.txt", launcher.InfoTip);
        Assert.Single(ReportsOf(MsgType.CrcError), r => r.StartsWith("UpdateManifest refused:basefilelist.txt", StringComparison.Ordinal));
    }
}
