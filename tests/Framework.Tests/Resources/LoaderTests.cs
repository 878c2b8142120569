/*
 * Drives ResourceManager over bundles written to the data directory and checks its rules for
 * queueing, caching, dependencies and unloading. A test lists bundles with DataBundle, may set
 * their dependencies with Manifest, asks for them with LoadAsset and steps frames with Pump until
 * the callbacks made by Record have filled _answers. Pump ends once its condition holds, so
 * several tests step more frames afterwards to catch a callback that comes twice. Requests that
 * are asserted without a Pump must be answered inside the call itself.
 */
using Engine.Assets;
using Engine.Bundles;
using Framework.Diag;
using Framework.Resources;

namespace Framework.Tests.Resources;

/// <summary>The asset loader over bundles in the data directory.</summary>
public sealed class LoaderTests : ResourceFixture
{
    /// <summary>
    /// Kept in order of arrival. Who tells apart requests for the same path.
    /// </summary>
    private readonly List<(object? Obj, string Path, string Who)> _answers = new();

    private LoadAssetFinish Record(string who) => (o, p) => _answers.Add((o, p, who));

    /// <summary>
    /// Each bundle holds one asset named like the bundle, so a request for "b3" finds asset "b3" in
    /// b3.ab.
    /// </summary>
    private static void Bundles(int count, string prefix = "b")
    {
        for (var i = 0; i < count; i++) DataBundle($"{prefix}{i}.ab", TextBundle(($"{prefix}{i}", $"text {i}")));
    }

    [Fact]
    public void Two_requests_in_one_frame_share_one_load_and_are_answered_in_order_with_the_same_object()
    {
        DataBundle("ui/main.ab", TextBundle(("Main", "hello")));

        Manager.LoadAsset("UI/Main", Record("first"));
        Manager.LoadAsset("UI/Main", Record("second"));
        // The second request joins the load already running and takes no slot of its own.
        Assert.Equal(1, ResourceManager.currentLoadNum);
        Pump(() => _answers.Count == 2);
        Frames(3);

        Assert.Equal(["first", "second"], _answers.Select(a => a.Who));
        Assert.Same(_answers[0].Obj, _answers[1].Obj);
        Assert.Equal("hello", Assert.IsType<TextAsset>(_answers[0].Obj).Text);
        // The callback receives the path as it was asked for, not the lower-case bundle name
        // ui/main.ab.
        Assert.Equal("UI/Main", _answers[0].Path);
        Assert.Equal(0, ResourceManager.currentLoadNum);
    }

    [Fact]
    public void Of_six_new_bundles_five_start_and_the_sixth_starts_when_one_finishes()
    {
        Bundles(6);

        for (var i = 0; i < 6; i++) Manager.LoadAsset($"b{i}", Record($"b{i}"));

        Assert.Equal(5, ResourceManager.currentLoadNum);
        Assert.Equal(["b5"], Manager.LoadWaitingList);
        Pump(() => _answers.Count > 0);
        // Pump has just seen an answer, so this holds only if b5 has already left the waiting list
        // by then.
        Assert.True(Manager.LoadWaitingList.Count == 0 || _answers.Count == 0);
        Pump(() => _answers.Count == 6);
        Assert.Equal(6, _answers.Select(a => a.Who).Distinct().Count());
        // The sixth starts only when a slot frees, so it cannot be the first answer; which load
        // finishes last depends on the file system's worker threads.
        Assert.NotEqual("b5", _answers[0].Who);
    }

    [Fact]
    public void Many_loads_over_many_frames_never_exceed_five_in_flight_and_each_caller_is_answered_once()
    {
        Bundles(40);
        DataBundle("shared.ab", TextBundle(("shared", "s")));
        // All forty parents share one dependency, so its load competes with theirs for the five
        // slots.
        Manifest([.. Enumerable.Range(0, 40).Select(i => ($"b{i}.ab", new[] { "shared.ab" }))]);
        var peak = 0;

        for (var i = 0; i < 40; i++)
        {
            Manager.LoadAsset($"b{i}", Record($"b{i}"));
            peak = Math.Max(peak, ResourceManager.currentLoadNum);
        }
        // The count is sampled inside the condition because loads start and finish while frames
        // are stepped, not only while requests are made.
        Pump(() =>
        {
            peak = Math.Max(peak, ResourceManager.currentLoadNum);
            return _answers.Count >= 40;
        });
        Frames(5);

        // Equality proves both sides: the limit is not passed, and it is really reached.
        Assert.Equal(5, peak);
        Assert.Equal(40, _answers.Count);
        Assert.Equal(40, _answers.Select(a => a.Who).Distinct().Count());
        Assert.All(_answers, a => Assert.IsType<TextAsset>(a.Obj));
        Assert.Equal(40, Manager.depenceDic["shared.ab"].Count);
    }

    [Fact]
    public void Dependencies_load_first_once_for_several_parents_and_a_failed_one_does_not_stop_its_parents()
    {
        DataBundle("dep/a.ab", TextBundle(("a", "a")));
        DataBundle("dep/b.ab", TextBundle(("b", "b")));
        // Three bytes are no bundle, but DataBundle records their true CRC. The file therefore
        // passes the installed check and fails only when it is opened.
        DataBundle("dep/broken.ab", [1, 2, 3]);
        DataBundle("p1.ab", TextBundle(("p1", "1")));
        DataBundle("p2.ab", TextBundle(("p2", "2")));
        Manifest(("p1.ab", ["dep/a.ab", "dep/b.ab", "dep/broken.ab"]), ("p2.ab", ["dep/a.ab", "dep/broken.ab"]));
        var opened = new List<string>();

        Manager.LoadAsset("p1", Record("p1"));
        Manager.LoadAsset("p2", Record("p2"));
        // Three dependencies in flight; each parent waits for all of its own.
        Assert.Equal(["dep/a.ab", "dep/b.ab", "dep/broken.ab"], Manager.loadingDic.Keys.Order());
        Pump(() => _answers.Count == 2);

        Assert.Equal(["p1", "p2"], _answers.Select(a => a.Who).Order());
        Assert.All(_answers, a => Assert.IsType<TextAsset>(a.Obj));
        Assert.IsType<Bundle>(Manager.haveLoadDic["dep/a.ab"]);
        Assert.False(Manager.haveLoadDic.ContainsKey("dep/broken.ab"));
        // Two parents need the broken bundle, yet it is tried and reported once.
        Assert.Single(ReportsOf(RecordType.LoadLocalFileFail), t => t.StartsWith("Error Path:dep/broken.ab||Error Msg:Bundle"));
        Assert.Equal(["p1.ab", "p2.ab"], Manager.depenceDic["dep/a.ab"].Order());
        // A dependency is held by the parents recorded in depenceDic, not by a use count.
        Assert.False(Manager.resUseNum.ContainsKey("dep/a.ab"));
    }

    [Fact]
    public void The_second_unload_of_two_uses_unloads_and_a_dependency_goes_with_its_last_parent()
    {
        DataBundle("dep.ab", TextBundle(("dep", "d")));
        DataBundle("p1.ab", TextBundle(("p1", "1")));
        DataBundle("p2.ab", TextBundle(("p2", "2")));
        Manifest(("p1.ab", ["dep.ab"]), ("p2.ab", ["dep.ab"]));
        Manager.LoadAsset("p1", Record("a"));
        Manager.LoadAsset("p2", Record("b"));
        Pump(() => _answers.Count == 2);
        // p1 is cached by now, so this raises its use count to 2 at once, with no Pump before the
        // count is read.
        Manager.LoadAsset("p1", Record("c"));
        // Both references are taken before the unloading, since afterwards the dictionary no
        // longer leads to them.
        var dep = (Bundle)Manager.haveLoadDic["dep.ab"];
        var asset = dep.LoadAsset<TextAsset>("dep")!;

        Assert.Equal(2, Manager.resUseNum["p1.ab"]);
        Manager.UnloadAsset("p1");
        Assert.True(Manager.haveLoadDic.ContainsKey("p1.ab"));
        Manager.UnloadAsset("p1");
        Assert.False(Manager.haveLoadDic.ContainsKey("p1.ab"));
        Assert.True(Manager.haveLoadDic.ContainsKey("dep.ab"));
        // p2 was requested once, so one unload drops it. As p1 has already gone, dep.ab loses its
        // last parent, is closed and releases the asset taken from it.
        Manager.UnloadAsset("p2");

        Assert.False(Manager.haveLoadDic.ContainsKey("dep.ab"));
        Assert.True(dep.IsClosed);
        Assert.True(asset.IsReleased);
    }

    [Fact]
    public void Shader_bundles_stay_loaded()
    {
        DataBundle("shader/ui/gray.ab", TextBundle(("gray", "g")));
        Manager.LoadAsset("shader/ui/gray.ab", Record("s"), 1);
        Pump(() => _answers.Count == 1);

        // One load followed by two unloads would remove an ordinary bundle, as p1.ab shows in the
        // test above.
        Manager.UnloadAsset("shader/ui/gray.ab");
        Manager.UnloadAsset("shader/ui/gray.ab");

        Assert.True(Manager.haveLoadDic.ContainsKey("shader/ui/gray.ab"));
    }

    [Fact]
    public void A_type_0_load_keeps_the_named_asset_and_one_without_it_counts_as_empty()
    {
        DataBundle("ui/main.ab", TextBundle(("Main", "m")));
        // This bundle opens without trouble but has no asset called Other, so the answer is empty
        // although the load itself works.
        DataBundle("ui/other.ab", TextBundle(("NotOther", "x")));

        // The extension is dropped for the lookup: the request leads to ui/main.ab and the asset
        // Main.
        Manager.LoadAsset("UI/Main.prefab", Record("main"));
        Manager.LoadAsset("UI/Other", Record("other"));
        Pump(() => _answers.Count == 2);
        Manager.LoadAsset("UI/Other", Record("again"));

        Assert.Equal("m", Assert.IsType<TextAsset>(_answers.Single(a => a.Who == "main").Obj).Text);
        Assert.Null(_answers.Single(a => a.Who == "other").Obj);
        Assert.Null(_answers.Single(a => a.Who == "again").Obj);
        Assert.Null(Manager.LoadExistsAsset<object>("UI/Other"));
        Assert.Equal(2, _answers.Count(a => a.Who != "main"));
    }

    [Fact]
    public void A_whole_bundle_in_the_cache_gives_its_named_asset_to_a_type_0_request()
    {
        DataBundle("ui/main.ab", TextBundle(("Main", "m")));
        Manager.LoadAsset("UI/Main", Record("whole"), 1);
        Pump(() => _answers.Count == 1);

        // Type 1 has cached the whole bundle. Type 0 picks the asset named by the last part of the
        // path out of it, without another load.
        Manager.LoadAsset("UI/Main", Record("asset"), 0);

        Assert.IsType<Bundle>(_answers[0].Obj);
        Assert.Equal("m", Assert.IsType<TextAsset>(_answers[1].Obj).Text);
        Assert.Equal("m", Manager.LoadExistsAsset<TextAsset>("UI/Main")!.Text);
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "truncated", TextBundle(("Main", "m"))[..^2] },
        { "not a bundle", "just text"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_bundle_answers_empty_once_and_is_reported(string _, byte[] bytes)
    {
        // The CRC is taken from the damaged bytes, so it matches and the failure must come from
        // opening the bundle.
        DataBundle("ui/main.ab", bytes);

        Manager.LoadAsset("UI/Main", Record("a"));
        Pump(() => _answers.Count == 1);
        Frames(5);

        Assert.Single(_answers);
        Assert.Null(_answers[0].Obj);
        Assert.Single(ReportsOf(RecordType.LoadLocalFileFail), t => t.StartsWith("Error Path:UI/Main||Error Msg:Bundle "));
    }

    [Fact]
    public void A_bundle_listed_but_missing_from_the_disk_answers_empty_once()
    {
        // Only the list entry exists, with no file behind it.
        ResourceManager.sdFileDic["ui/gone.ab"] = "1";

        Manager.LoadAsset("UI/Gone", Record("a"));
        Pump(() => _answers.Count == 1);
        Frames(3);

        Assert.Equal([(null, "UI/Gone", "a")], _answers);
        Assert.Single(ReportsOf(RecordType.LoadLocalFileFail));
    }

    [Fact]
    public void Unknown_and_empty_paths_answer_empty_at_once()
    {
        Manager.LoadAsset("UI/Nowhere", Record("unknown"));
        Manager.LoadAsset("", Record("empty"));

        Assert.Equal([(null, "UI/Nowhere", "unknown"), (null, "", "empty")], _answers);
        // Two empty answers but one report: an empty path is not reported.
        Assert.Single(ReportsOf(RecordType.AssetNotExist));
    }

    [Fact]
    public void Dropped_callbacks_are_not_called_but_their_loads_fill_the_cache_and_each_drop_is_reported()
    {
        Bundles(3);
        for (var i = 0; i < 3; i++) Manager.LoadAsset($"b{i}", Record($"b{i}"));

        Manager.ClearLuaCallBack();
        // No callback will arrive to wait for, so the end of the loads is read from the load
        // count.
        Pump(() => ResourceManager.currentLoadNum == 0);
        Frames(3);

        Assert.Empty(_answers);
        Assert.Equal(3, Manager.haveLoadDic.Count);
        Assert.Equal(3, ReportsOf(RecordType.EnterGameLog).Count(t => t.StartsWith("CallBackError==Key:")));
    }

    [Fact]
    public void A_multi_load_answers_per_item_and_then_once_with_two_empty_values()
    {
        Bundles(3);
        var perItem = new List<(object?, string)>();
        var quiet = new List<(object?, string)>();

        // The last argument chooses whether each item is answered. The closing call with null and
        // "" comes either way, which makes 3 + 1 = 4 answers here.
        Manager.LoadMultAssets(["b0", "b1", "b2"], (o, p) => perItem.Add((o, p)), 0, true);
        Manager.LoadMultAssets(["b0", "b1"], (o, p) => quiet.Add((o, p)), 0, false);
        // An empty list gets no closing call, so quiet ends with the single entry of the request
        // before it.
        Manager.LoadMultAssets([], (o, p) => quiet.Add((o, p)), 0, false);
        Pump(() => perItem.Count == 4 && quiet.Count == 1);
        Frames(3);

        Assert.Equal(["b0", "b1", "b2"], perItem.Take(3).Select(p => p.Item2).Order());
        Assert.Equal((null, ""), perItem[3]);
        Assert.Equal([(null, "")], quiet);
        // Both multi-loads asked for b0, and each counts as a use even though they overlap.
        Assert.Equal(2, Manager.resUseNum["b0.ab"]);
    }

    [Fact]
    public void Cache_lookups_added_objects_and_removed_records()
    {
        ResourceManager.appFileDic["ui/hud.ab"] = "1";
        var hud = new TextAsset("Hud", []);

        Assert.Null(Manager.LoadExistsAsset<TextAsset>("UI/Hud"));
        Manager.MualAddAsset("UI/Hud", hud, 0);
        Assert.Same(hud, Manager.LoadExistsAsset<TextAsset>("UI/Hud"));
        // The cached object is a TextAsset, so asking for another type yields null instead of a
        // failed cast.
        Assert.Null(Manager.LoadExistsAsset<Bundle>("UI/Hud"));
        Manager.LoadAsset("UI/Hud", Record("cached"));
        Assert.Same(hud, _answers.Single().Obj);
        Manager.UnloadAsset1("UI/Hud");
        Assert.Null(Manager.LoadExistsAsset<TextAsset>("UI/Hud"));
        // Added again because UnloadAsset1 has just dropped the entry, and RemoveAsset needs one
        // to remove.
        Manager.MualAddAsset("UI/Hud", hud, 0);

        Manager.RemoveAsset("UI/Hud");

        Assert.Null(Manager.LoadExistsAsset<TextAsset>("UI/Hud", showError: false));
        Assert.False(Manager.ResourceInfos.ContainsKey("UI/Hud"));
        Assert.Equal(["找不到路径：UI/Hud", "找不到资源：请求路径：UI/Hud ====ab路径：ui/hud.ab"], ReportsOf(RecordType.AssetNotExist));
    }

    [Fact]
    public void The_diagnostic_dump_names_the_test_scene_and_the_queues()
    {
        Bundles(6);
        for (var i = 0; i < 6; i++) Manager.LoadAsset($"b{i}", null);

        var dump = Manager.TestScene98();

        // Six requests against five slots leave one waiting, b5, which the dump names at its end.
        Assert.StartsWith("noResourceInfos\nLoadWaitingList:1 == currentLoadNum:5 === MaxLoadWwwNum:5 ===Loading:5\n===========================\n", dump);
        Assert.EndsWith("b5\n===========================\n", dump);
        // Lets the running loads finish before Dispose resets the world.
        Pump(() => ResourceManager.currentLoadNum == 0);
    }
}
