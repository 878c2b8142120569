using Engine.Bundles;
using Framework.Diag;
using Framework.Resources;
using Services.Update;
using UpdateWork;

namespace Framework.Tests.Launcher.Workflow;

/// <summary>
/// The in-game update after a real launcher run: the bundles of the announced version that are
/// only in its full list are fetched while the game runs, verified, installed and listed.
/// </summary>
public sealed class HotUpdateTests : LauncherFixture
{
    private const string Version = "1.0.3";

    private List<string> Keys = new();

    /// <summary>Bundles of the sample content that its announced version leaves to the in-game update (not in its base list nor, the same, in the package).</summary>
    private int SampleServerOnly
    {
        get
        {
            var package = Framework.Tests.Resources.SamplePackage.Parse(Site.PackageText("filelist.txt"));
            var baseList = Site.BaseList(LauncherSite.Announced);
            return Site.FullList(LauncherSite.Announced).Count(e => !baseList.ContainsKey(e.Key) && package.GetValueOrDefault(e.Key) != e.Value);
        }
    }

    private static ResourceManager Manager => ResourceManager.Instance!;

    private static HotUpdateInfo Counters => ResourceManager.updateInfo;

    /// <summary>A version with <paramref name="count"/> server-only files; the launcher runs and boot finishes.</summary>
    private void Boot(int count, int bytes = 3000)
    {
        Keys = Site.AddVersion(Version, count, bytes, inBase: false);
        var launcher = RunLauncher();
        Assert.True(launcher.IsFinished, launcher.InfoTip);
        RunUntil(() => HandedOver && ResourceManager.Instance is { CommonLoaded: true, LoadedScriptBundles: > 1 });
    }

    private void Update(int workers)
    {
        Manager.StartHotUpdate(workers);
        RunUntil(() => !Manager.isStartHotUpdate);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) Driver.Step();
    }

    private static string OutText(string name) => File.ReadAllText(Out(name));

    private List<string> Fetched() => Faults.Requests.Where(r => r.FilePath.StartsWith(Version + "/Android/extra/", StringComparison.Ordinal))
        .Select(r => r.FilePath[(Version.Length + 1)..]).ToList();

    [Fact]
    public void Server_only_files_are_fetched_in_the_game_listed_and_the_version_recorded()
    {
        Boot(12);
        // The sample's own server-only bundles come on top.
        Assert.Equal(12 + SampleServerOnly, Counters.AllCount);
        Assert.Equal("0", OutText("initPack.txt"));

        Update(5);

        Assert.Equal(Counters.AllCount, Counters.CurrCount);
        Assert.Equal(Counters.AllSize, Counters.CurrSize);
        var listed = Framework.Tests.Resources.SamplePackage.Parse(OutText("filelist.txt"));
        foreach (var key in Keys)
        {
            Assert.True(File.Exists(Out(key)), key);
            Assert.Equal(Site.FullList(Version)[key], listed[key]);
            Assert.False(ResourceManager.serverFileDic.ContainsKey(key[8..]));
        }
        Assert.Equal("version=" + Version, OutText("version.txt"));
        Assert.Equal("1", OutText("initPack.txt"));
        // Each fetched once (the order is the priority test's).
        Assert.Equal(Keys.Order(), Fetched().Order());
        Assert.Empty(Directory.EnumerateFiles(FirstUtil.OutDir, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public void Priority_files_come_first_and_names_not_to_fetch_or_named_twice_are_skipped()
    {
        Boot(6);
        FirstUtil.PriorityList = ["extra/002.ab", "missing.ab", "extra/002.ab", "extra/000.ab"];

        Update(1);

        Assert.Equal(["Android/extra/000.ab", "Android/extra/002.ab", "Android/extra/005.ab", "Android/extra/004.ab", "Android/extra/003.ab", "Android/extra/001.ab"], Fetched());
    }

    [Fact]
    public void More_chains_than_files_end_at_once_and_the_files_are_fetched_once()
    {
        Boot(2);

        Update(5);

        Assert.Equal(2, Fetched().Count);
        Assert.Equal("1", OutText("initPack.txt"));
    }

    [Fact]
    public void A_file_failing_four_times_is_given_up_counted_and_left_for_the_next_launch()
    {
        Boot(3);
        var bad = Keys[1];
        Faults.Add(new UpdateFault(UpdateFaultKind.Fail, Version + "/" + bad));

        Update(2);

        Assert.Equal(Counters.AllCount, Counters.CurrCount);
        Assert.Equal(4, Fetched().Count(k => k == bad));
        Assert.True(ResourceManager.serverFileDic.ContainsKey(bad[8..]));
        Assert.DoesNotContain(bad, OutText("filelist.txt"));
        Assert.Equal(4, ReportsOf(RecordType.DownLoadNetFileFail).Count(r => r.Contains(bad)));
        // The version is the new one, but the pack is not whole: the next launch looks again.
        Assert.Equal("version=" + Version, OutText("version.txt"));
        Assert.Equal("0", OutText("initPack.txt"));
    }

    [Fact]
    public void A_file_whose_bytes_are_not_the_signed_ones_is_refused_and_never_installed()
    {
        Boot(2);
        var bad = Keys[0];
        Faults.Add(new UpdateFault(UpdateFaultKind.WrongBytes, Version + "/" + bad));

        Update(1);

        Assert.False(File.Exists(Out(bad)));
        Assert.Equal(4, Fetched().Count(k => k == bad));
        Assert.Contains(ReportsOf(RecordType.CrcError), r => r.Contains(bad[8..] + " crc error!", StringComparison.Ordinal));
        Assert.Equal("0", OutText("initPack.txt"));
    }

    [Fact]
    public void A_copy_written_by_a_killed_run_but_not_listed_is_taken_without_a_fetch()
    {
        Boot(3);
        var written = Keys[2];
        Directory.CreateDirectory(Path.GetDirectoryName(Out(written))!);
        File.Copy(Path.Combine(Site.ServerRoot, Version, written), Out(written));
        // A half-written or foreign file in the place of another is fetched again.
        File.WriteAllText(Out(Keys[1]), "torn");

        Update(1);

        Assert.Equal([Keys[1], Keys[0]], Fetched());
        Assert.Contains(written, OutText("filelist.txt"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Site.ServerRoot, Version, Keys[1])), File.ReadAllBytes(Out(Keys[1])));
    }

    [Fact]
    public void The_file_list_is_saved_at_the_hundredth_finished_file()
    {
        Boot(103);
        // One chain: the package's priority file, then from the end; the hundredth is extra/004, then extra/003 never comes.
        Faults.Add(new UpdateFault(UpdateFaultKind.Stall, Version + "/" + Keys[3]));

        Manager.StartHotUpdate(1);
        RunUntil(() => Counters.CurrCount == ResourceManager.FileListSaveEvery);
        Frames(3);

        var listed = OutText("filelist.txt");
        Assert.Contains(Keys[4], listed);
        Assert.Contains(Keys[102], listed);
        Assert.DoesNotContain(Keys[3], listed);
    }

    [Fact]
    public void The_quit_of_a_running_update_saves_the_files_fetched_so_far()
    {
        Boot(4);
        Faults.Add(new UpdateFault(UpdateFaultKind.Stall, Version + "/" + Keys[0]));

        Manager.StartHotUpdate(1);
        // The package's priority file first, then the list from its end: three of ours, then the stalled one.
        RunUntil(() => Counters.CurrCount == 4);
        Driver.Quit();

        var listed = OutText("filelist.txt");
        Assert.All(Keys.Skip(1), k => Assert.Contains(k, listed));
        Assert.DoesNotContain(Keys[0], listed);
        Assert.Equal("0", OutText("initPack.txt"));
    }

    [Fact]
    public void The_load_progress_counts_the_watched_bundles_and_their_dependencies_in_the_cache()
    {
        Boot(1);
        Assert.Equal(0, Manager.GetCurrProgress());

        var size = Manager.InitProgressPaths(["Prefab/UI/Notice/NoticePanel", "Prefab/UI/Common/FontPrefab"], 0);
        Assert.Equal(3, size);
        // The font table and the game font are held since boot; the notice panel is not.
        Assert.Equal(2, Manager.GetCurrProgress());
        var loaded = false;
        Manager.LoadAsset("Prefab/UI/Notice/NoticePanel", (_, _) => loaded = true);
        RunUntil(() => loaded);
        Assert.Equal(3, Manager.GetCurrProgress());
    }

    [Fact]
    public void Boot_registers_the_launchers_font_so_the_font_bundle_is_opened_once_in_a_run()
    {
        var opened = new List<string>();
        void Count(string source)
        {
            if (source.Contains("lib/ttffont/gamefont", StringComparison.Ordinal)) opened.Add(source);
        }
        Bundle.Opened += Count;
        try
        {
            Boot(1);
            Assert.NotNull(Framework.Resources.CommonUtil.GameFont);
            Assert.Same(FirstUtil.FontAb!.LoadAsset("gamefont"), Framework.Resources.CommonUtil.GameFont);
        }
        finally
        {
            Bundle.Opened -= Count;
        }
        Assert.Single(opened);
    }
}
