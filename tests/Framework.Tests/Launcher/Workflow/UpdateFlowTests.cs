/*
 * Runs the launcher from start to hand-over or stop against a local update server, and checks the
 * outcome from several sides: files in the data folder, requests the server saw, stored reports
 * and the launcher's own state. A test first shapes the package, server files or faults, then
 * launches, because the launcher reads them as it goes. Finishing and handing over are separate
 * moments: RunLauncher returns at the first, and tests that need the game's side wait for
 * HandedOver as well. Tests of a second launch call World.Reset in between, which clears the scene
 * but leaves the data folder and the server's request log.
 */
using Engine.Assets;
using Engine.Core;
using Framework.Diag;
using Framework.Resources;
using Services.Update;
using UpdateWork;
using Work = UpdateWork.UpdateWork;

namespace Framework.Tests.Launcher.Workflow;

/// <summary>The whole launch: from the package and an empty data folder to the hand-over or a stop, and the runs after.</summary>
public sealed class UpdateFlowTests : LauncherFixture
{
    /// <summary>
    /// Gives the CRC in the text form the file lists use, so it can be compared with a list entry
    /// directly.
    /// </summary>
    private static string Crc(string file) => Crc32.ToText(Crc32.Compute(File.ReadAllBytes(file)));

    [Fact]
    public void A_first_launch_downloads_the_changed_base_files_installs_them_and_hands_over()
    {
        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished, launcher.InfoTip);
        RunUntil(() => HandedOver);
        var wanted = Site.BaseList(LauncherSite.Announced);
        var package = FirstResource.ParseList(Site.PackageText("filelist.txt"), "test");
        // Base files the package already has in this revision are not fetched.
        var changed = wanted.Where(e => package.GetValueOrDefault(e.Key) != e.Value).Select(e => e.Key).Order().ToList();
        // Names the sample content's differences outright, so a change to that content between the
        // package and the announced version has to be followed here.
        Assert.Equal(["Android/Android", "Android/lua/lua_config.ab", "Android/ui/bg/title_bg.ab"], changed);
        // Both sides are sorted because the order of the downloads is not under test. A file
        // fetched twice would appear twice and fail the comparison.
        Assert.Equal(changed, Faults.Requests.Select(r => r.FilePath)
            .Where(p => p.StartsWith("1.0.2/Android/", StringComparison.Ordinal)).Select(p => p["1.0.2/".Length..]).Order());
        foreach (var key in changed) Assert.Equal(wanted[key], Crc(Out(key)));
        var listed = FirstResource.ParseList(File.ReadAllText(Out("filelist.txt")), "test");
        // The data folder's list holds only what was downloaded; files still taken from the
        // package are not in it.
        Assert.Equal(changed, listed.Keys.Order());
        Assert.False(Directory.Exists(Work.OutTmpPath));
        Assert.Empty(Directory.EnumerateFiles(FirstUtil.OutDir, "*.part", SearchOption.AllDirectories));
        Assert.Equal(100, launcher.ProcessPercent);
        Assert.Equal(LauncherSite.Announced, FirstUtil.OutVersion);
        // The game's dictionary keys leave out the leading "Android/" of the list keys.
        Assert.Equal(wanted["Android/lua/lua_config.ab"], ResourceManager.sdFileDic["lua/lua_config.ab"]);
        Assert.Empty(ReportsOf(MsgType.LoadLocalFileFail));
    }

    [Fact]
    public void A_second_launch_finds_nothing_to_download()
    {
        RunLauncher();
        RunUntil(() => HandedOver);
        // Without the reset HandedOver would still find the first run's controller, and the second
        // launch would seem handed over from the start.
        World.Reset();
        // The server's log goes on across launches, so the second is judged by the change in this
        // count and not by its value.
        var fetched = Faults.Requests.Count(r => r.FilePath.Contains("/Android/"));

        var again = RunLauncher();

        Assert.True(again.IsFinished);
        Assert.Empty(again.DownList);
        Assert.Equal(fetched, Faults.Requests.Count(r => r.FilePath.Contains("/Android/")));
        Assert.Contains(FirstUtil.stepLogList, l => l.StartsWith("7,initDownload:0===", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_or_missing_installed_script_archive_is_fetched_again_on_the_next_launch(bool damaged)
    {
        RunLauncher();
        RunUntil(() => HandedOver);
        World.Reset();
        var file = Out("Android/lua/lua_config.ab");
        var whole = File.ReadAllBytes(file);
        if (damaged)
        {
            var bytes = whole.ToArray();
            // Flips bits in the stretch from a third to half of the file, for 300 bytes the
            // indexes 100 to 149. The length stays the same, so only a check of the contents can
            // notice the damage.
            for (var i = bytes.Length / 3; i < bytes.Length / 2; i++) bytes[i] ^= 0xA5;
            File.WriteAllBytes(file, bytes);
        }
        else
        {
            File.Delete(file);
        }
        var fetched = RequestsFor("1.0.2/Android/lua/lua_config.ab").Count;

        RunLauncher();
        RunUntil(() => HandedOver);

        Assert.Equal(whole, File.ReadAllBytes(file));
        // Just one file is due: the rest of the installed set is accepted as it is.
        Assert.Contains(FirstUtil.stepLogList, l => l.StartsWith("7,initDownload:1===", StringComparison.Ordinal));
        Assert.Equal(fetched + 1, RequestsFor("1.0.2/Android/lua/lua_config.ab").Count);
        // A missing file gives the same report as a damaged one, so this line holds for both rows.
        Assert.Contains(ReportsOf(MsgType.CrcError), r => r.StartsWith("installed file refused: Android/lua/lua_config.ab", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_update_url_hands_over_at_once_without_asking_the_server()
    {
        Work.UpdateUrlOverride = "";

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished);
        Assert.Equal(100, launcher.ProcessPercent);
        // Not even the control file or the version is asked for.
        Assert.Empty(Faults.Requests);
        RunUntil(() => HandedOver);
    }

    [Fact]
    public void An_installed_version_equal_to_the_servers_still_completes_its_base_set_when_init_pack_is_not_1()
    {
        // The server now announces the package's own version, so a comparison of versions alone
        // would find nothing to do. The request for the base list shows that the set is checked
        // all the same.
        Site.Server("version.txt", "1.0.0\n");

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished);
        Assert.NotEmpty(RequestsFor("1.0.0/basefilelist.txt"));
    }

    [Fact]
    public void The_server_version_0_hands_over_without_downloading()
    {
        Site.Server("version.txt", "0\n");

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished);
        // The ending also matches basefilelist.txt, so neither list may be requested.
        Assert.DoesNotContain(Faults.Requests, r => r.FilePath.EndsWith("filelist.txt", StringComparison.Ordinal));
        Assert.Contains(FirstUtil.stepLogList, l => l.StartsWith("4,VersionFinish:1.0.0===", StringComparison.Ordinal));
    }

    [Fact]
    public void An_html_page_in_place_of_the_version_stops_with_the_version_message_and_a_report()
    {
        // Given without a count, the fault is not used up by the first request, so trying again
        // does not help.
        Faults.Add(new UpdateFault(UpdateFaultKind.HtmlPage, "version.txt"));

        var launcher = RunLauncher();

        Assert.True(launcher.IsStopped);
        Assert.Equal(FirstLang.FIRST_MSG_4 + "::version.txt", launcher.InfoTip);
        // Compares the whole list: one report, carrying the page that came in place of the
        // version.
        Assert.Equal(["versionCheck:" + UpdateFaults.HtmlErrorPage], ReportsOf(MsgType.EnterGameLog));
        Assert.False(HandedOver);
    }

    [Theory]
    [InlineData("version.txt")]
    [InlineData("1.0.2/manifest.json")]
    [InlineData("1.0.2/manifest.sig")]
    [InlineData("1.0.2/filelist.txt")]
    [InlineData("1.0.2/basefilelist.txt")]
    public void A_key_file_answered_once_with_a_wrong_body_is_fetched_again_and_the_update_goes_on(string file)
    {
        // The count of 1 spoils the first answer only. The second request gets the real file,
        // which is why two requests are expected below.
        Faults.Add(new UpdateFault(UpdateFaultKind.WrongBytes, file, 1));

        var launcher = RunLauncher();
        RunUntil(() => HandedOver);

        Assert.Equal(LauncherSite.Announced, FirstUtil.OutVersion);
        Assert.Equal(2, RequestsFor(file).Count);
        Assert.Contains(ReportsOf(MsgType.MainHostKeyFile), r => r.Contains("wrongBody:", StringComparison.Ordinal));
        Assert.False(launcher.IsStopped);
    }

    [Fact]
    public void A_version_that_never_arrives_stops_after_three_attempts_the_last_on_the_backup_host()
    {
        // Three faults use up the three attempts, two on the main host and one on the backup.
        Faults.Add(new UpdateFault(UpdateFaultKind.Fail, "version.txt", 3));

        var launcher = RunLauncher();

        Assert.Equal(FirstLang.FIRST_MSG_4, launcher.InfoTip);
        // Both hosts are the same local server, so the stamp in the request's path tells which one
        // the launcher meant.
        Assert.Equal([false, false, true], RequestsFor("version.txt").Select(r => r.Stamp.StartsWith("cdnres-bak", StringComparison.Ordinal)));
        Assert.Equal(2, ReportsOf(MsgType.MainHostKeyFile).Count);
        var last = Assert.Single(ReportsOf(MsgType.BakHostKeyFile));
        Assert.StartsWith("BakHost Download Error:\nurl:http://127.0.0.1:", last);
        Assert.Contains("responseCode:503\n", last);
    }

    [Fact]
    public void Two_main_host_failures_of_the_control_file_are_reported_and_the_backup_hosts_copy_is_used()
    {
        Site.Server("check.txt", "1001_1.0.0;;;0;0\nctr,x,para1,para2\n");
        // Two faults cover the main host's attempts; the third request, meant for the backup host,
        // is answered normally.
        Faults.Add(new UpdateFault(UpdateFaultKind.Fail, "check.txt", 2));

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished);
        // Trailing digits of the stamp vary and are cut off: "cdnres-bak123" becomes "cdnres-bak".
        Assert.Equal(["cdnres", "cdnres", "cdnres-bak"], RequestsFor("check.txt").Select(r => r.Stamp.TrimEnd("0123456789".ToCharArray())));
        Assert.Equal("para1", FirstUtil.CtrPara1);
        Assert.Equal(2, ReportsOf(MsgType.MainHostKeyFile).Count);
        Assert.Empty(ReportsOf(MsgType.BakHostKeyFile));
    }

    [Fact]
    public void A_control_file_that_never_arrives_is_not_fatal()
    {
        // All three attempts fail, as with the version file, but the launcher goes on without the
        // control file where a missing version stops it.
        Faults.Add(new UpdateFault(UpdateFaultKind.Fail, "check.txt", 3));

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished, launcher.InfoTip);
        Assert.Single(ReportsOf(MsgType.BakHostKeyFile));
    }

    [Fact]
    public void Hide_mode_in_a_single_language_build_takes_the_packages_list_and_version_without_a_download()
    {
        // The 1 in the fourth field turns hide mode on. The package's empty language setting is
        // left alone, which makes this the single-language case.
        Site.Server("check.txt", "1001_1.0.0;;;1\n");
        Site.Package("batfilelist.txt", "Android/extra/hidden.ab\t5e\t2\n");

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished);
        Assert.Equal("1.0.0", FirstUtil.OutVersion);
        // Nothing is downloaded; only the package version's signed manifest is taken.
        Assert.Equal(["1.0.0/manifest.json", "1.0.0/manifest.sig", "check.txt"], Faults.Requests.Select(r => r.FilePath).Order());
        RunUntil(() => HandedOver);
        // The hidden bundle was not downloaded by the launcher; it waits in the game's dictionary
        // of files still to be fetched.
        Assert.Equal("5e", ResourceManager.serverFileDic["extra/hidden.ab"]);
        Assert.False(launcher.load!.IsSliderVisible);
    }

    [Fact]
    public void In_hide_mode_the_game_fetches_the_packages_hidden_bundles_verified_by_the_package_versions_manifest()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes("hidden bundle bytes");
        var crc = Crc32.ToText(Crc32.Compute(bytes));
        Site.Server("1.0.0/Android/extra/hidden.ab", bytes);
        // Signing comes after the bundle is written, because Sign takes in the files it finds in
        // the version's folder; the other way round the manifest would lack this one.
        Site.Sign("1.0.0");
        Site.Server("check.txt", "1001_1.0.0;;;1\n");
        Site.Package("batfilelist.txt", $"Android/extra/hidden.ab\t{crc}\t1\n");

        var launcher = RunLauncher();
        // The hot update is started by the game's resource manager, so the hand-over is not
        // enough: the manager must exist and have its common bundles loaded.
        RunUntil(() => HandedOver && ResourceManager.Instance is { CommonLoaded: true });
        Assert.True(launcher.IsFinished);
        // The manifest kept for checking is the package version's and not the announced one's,
        // since hide mode stays on the package version.
        Assert.Equal("1.0.0", UpdateVerifier.Trusted?.Version);
        ResourceManager.Instance!.StartHotUpdate(1);
        RunUntil(() => !ResourceManager.Instance.isStartHotUpdate);

        Assert.Equal(bytes, File.ReadAllBytes(Out("Android/extra/hidden.ab")));
        Assert.Equal(crc, ResourceManager.sdFileDic["extra/hidden.ab"]);
        Assert.Empty(ReportsOf(RecordType.CrcError));
    }

    [Fact]
    public void The_control_file_can_move_the_update_url()
    {
        // The package's own key (package identifier and version) wins over the application id's.
        var moved = Work.UpdateUrlOverride!.Replace("cdnres", "moved", StringComparison.Ordinal);
        // The first line matches the application id alone and points to a port the test server
        // does not use, so the launch can succeed only if the second, more specific line is taken.
        Site.Server("check.txt", $"1001|http://127.0.0.1:1/{{0}}/\n{Engine.Platform.AppInfo.Identifier}_1.0.0;{moved}\n");

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished, launcher.InfoTip);
        Assert.All(RequestsFor("version.txt"), r => Assert.StartsWith("moved", r.Stamp));
        Assert.Equal(moved, FirstUtil.UpdateUrl);
    }

    [Fact]
    public void A_failed_sdk_initialisation_is_reported_and_shown_after_the_version_check_and_the_launch_goes_on()
    {
        Site.Server("version.txt", "0\n");
        var launcher = Launch();
        // Reports the failure before any frame has run, so the launcher has to keep it until the
        // version check is over.
        launcher.OnOrbInitState(-1, "no sdk", "{}");

        RunUntil(() => launcher.IsFinished || launcher.IsStopped);

        Assert.True(launcher.IsFinished);
        Assert.Equal(FirstLang.FIRST_MSG_14, launcher.InfoTip);
        Assert.Equal(["initFail: Msg:no sdk dataStr:{}"], ReportsOf(MsgType.OrbInitFail));
    }

    [Fact]
    public void The_sdks_forced_update_holds_the_hand_over_even_when_nothing_is_left_to_download()
    {
        // The first launch installs everything, which leaves the second with nothing to download
        // and so nothing but the forced update to hold it back.
        RunLauncher();
        RunUntil(() => HandedOver);
        World.Reset();

        var launcher = Launch();
        // The SDK answers the launcher's initialisation (which fills the report's channel) before its update check.
        FirstRecordMsg.channel = "";
        RunUntil(() => FirstRecordMsg.channel.Length > 0);
        Work.OnCheckUpdate(OrbSDK.Platform.UpdateStateCode.SHOW_FORCE_UPDATE, "", "{}");
        // Counts the first launch's request too, so the second one shows that this launch has
        // reached its base list.
        RunUntil(() => RequestsFor("1.0.2/basefilelist.txt").Count == 2);
        // A hand-over would come in a later frame, so time is given for it before its absence is
        // checked.
        for (var i = 0; i < 30; i++) Driver.Step();

        Assert.True(Work.IsStopUpdate);
        Assert.False(launcher.IsFinished);
        Assert.False(HandedOver);
    }

    [Fact]
    public void A_newer_package_for_an_ios_sdk_shows_the_update_view_and_never_reaches_the_version_decision()
    {
        Site.Package("gameDefine.txt", Site.PackageText("gameDefine.txt").Replace("SDKName=DesktopSdk", "SDKName=IOS_Orb", StringComparison.Ordinal));
        // The name of the version file starts with the SDK name set in the package, and 1.1.0 is
        // newer than the package's 1.0.0.
        Site.Server("IOS_Orb_apkversion.txt", "1.1.0\n");
        Site.Server("IOS_Orb_apkurl.txt", "https://example.invalid/get\n");

        var launcher = Launch();
        // Waits for the view itself, as this launch does not finish.
        RunUntil(() => SceneObject.FindByPath("LoadingPart/Load/UpdateView") != null);

        Assert.Equal(FirstLang.FIRST_MSG_19, launcher.InfoTip);
        Assert.Equal("https://example.invalid/get", FirstUtil.ApkUrl);
        Assert.Empty(RequestsFor("1.0.2/filelist.txt"));
        Assert.False(launcher.IsFinished);
        var title = SceneObject.FindByPath("LoadingPart/Load/UpdateView/image_bg/Text")!.GetComponent<Engine.UI.UIText>()!;
        Assert.Equal(FirstLang.FIRST_MSG_26, title.Text);
    }

    [Fact]
    public void An_ios_sdk_whose_package_is_current_goes_on_to_the_version_decision()
    {
        Site.Package("gameDefine.txt", Site.PackageText("gameDefine.txt").Replace("SDKName=DesktopSdk", "SDKName=IOS_Orb", StringComparison.Ordinal));
        Site.Server("IOS_Orb_apkversion.txt", "1.0.0\n");

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished);
        // The address of a new package is asked for only when there is one.
        Assert.Empty(RequestsFor("IOS_Orb_apkurl.txt"));
    }

    [Fact]
    public void A_replacement_script_bundle_named_by_the_control_file_is_checked_and_stored_as_lua_main()
    {
        var bytes = "a newer script bundle"u8.ToArray();
        Site.Server("1.0.2/Android/lua/lua_main_9.ab", bytes);
        // The bundle is served as lua_main_9.ab but signed under lua_main.ab, the name it is
        // stored by, since that is the entry it is checked against.
        Site.SignFile("1.0.2", "Android/lua/lua_main.ab", bytes);
        Site.Server("check.txt", $"1001_1.0.0;;;0;0\nluamain,Android/lua/lua_main_9.ab,{Crc32.ToText(Crc32.Compute(bytes))}\n");

        RunLauncher();
        RunUntil(() => HandedOver);

        Assert.Equal(bytes, File.ReadAllBytes(Out("Android/lua/lua_main.ab")));
        // The CRC from the control line fills the placeholder of the update URL, so it follows
        // "cdnres" in the stamp.
        Assert.StartsWith(Crc32.ToText(Crc32.Compute(bytes)), RequestsFor("1.0.2/Android/lua/lua_main_9.ab").Single().Stamp["cdnres".Length..]);
        Assert.Contains("Android/lua/lua_main.ab\t" + Crc32.ToText(Crc32.Compute(bytes)), File.ReadAllText(Out("filelist.txt")));
    }

    [Theory]
    [InlineData("Android/lua/lua_config.ab")]   // another file the manifest signed, under its own key
    [InlineData("Android/lua/lua_main_9.ab")]   // signed under its own name, not as the script bundle
    public void A_control_line_naming_bytes_not_signed_as_the_script_bundle_is_refused_like_a_crc_error(string named)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Site.ServerRoot, "1.0.2/Android/lua/lua_config.ab"));
        Site.Server("1.0.2/" + named, bytes);
        // The bytes are signed under the name they are served by, and the control line gives their
        // true CRC. The one thing wrong is that the manifest does not hold them as the script
        // bundle.
        Site.Sign("1.0.2");
        Site.Server("check.txt", $"1001_1.0.0;;;0;0\nluamain,{named},{Crc32.ToText(Crc32.Compute(bytes))}\n");

        var launcher = RunLauncher();
        // RunLauncher may return because the launcher finished, and the refusal can come after
        // that, so the stop is awaited separately.
        RunUntil(() => launcher.IsStopped);

        Assert.False(HandedOver);
        // A script bundle may be present from elsewhere; what must not happen is that it holds the
        // refused bytes.
        Assert.False(File.Exists(Out("Android/lua/lua_main.ab")) && File.ReadAllBytes(Out("Android/lua/lua_main.ab")).SequenceEqual(bytes));
        Assert.Equal(FirstLang.FIRST_MSG_13 + named, launcher.InfoTip);
        Assert.Contains(ReportsOf(MsgType.CrcError), r => r.StartsWith(named + " crc error! " + UpdateVerifier.RefusedText, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replacement_script_bundle_that_fails_or_has_the_wrong_crc_stops_the_hand_over(bool arrives)
    {
        if (arrives) Site.Server("1.0.2/Android/lua/lua_main_9.ab", "damaged");
        // In one row the server has no such file, in the other its bytes do not have this CRC.
        // Both must stop the launcher, with different messages and reports.
        Site.Server("check.txt", "1001_1.0.0;;;0;0\nluamain,Android/lua/lua_main_9.ab,1234abcd\n");

        var launcher = RunLauncher();
        RunUntil(() => launcher.IsStopped);

        Assert.False(HandedOver);
        Assert.False(File.Exists(Out("Android/lua/lua_main.ab")));
        if (arrives)
        {
            Assert.Equal(FirstLang.FIRST_MSG_13 + "Android/lua/lua_main_9.ab", launcher.InfoTip);
            // The report gives the CRC found as well as the one needed, so only its start and end
            // are fixed.
            Assert.Contains(ReportsOf(MsgType.CrcError), r => r.StartsWith("Android/lua/lua_main_9.ab crc error! down:", StringComparison.Ordinal) && r.EndsWith("  need:1234abcd"));
        }
        else
        {
            Assert.Equal(FirstLang.FIRST_MSG_12 + "Android/lua/lua_main_9.ab", launcher.InfoTip);
            Assert.Contains(ReportsOf(MsgType.DownLoadNetFileFail), r => r.StartsWith("Host Update Res:\n", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_script_archive_that_cannot_be_read_after_the_hand_over_is_shown_on_the_loading_view()
    {
        // Replaces the working script folder set up for the test with a path that was not created,
        // before the launch so that boot meets it.
        ResourceManager.ScriptFolder = Scope.Folder.File("no-scripts");

        var launcher = RunLauncher();
        // The error arises after the launcher has finished, so the test waits for the message and
        // not for the end of the launch.
        RunUntil(() => launcher.InfoTip.EndsWith("no-scripts", StringComparison.Ordinal));

        Assert.Equal(FirstLang.FIRST_MSG_12 + Scope.Folder.File("no-scripts"), launcher.load!.LoadInfo);
    }
}
