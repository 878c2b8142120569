/*
 * Checks the loading screen by finding its scene objects under LoadingPart/Load and reading their
 * texts, layers and visibility. The launcher tests start a launch, step frames until the view
 * exists, click buttons through their handlers and step again, because boxes, reports and the quit
 * come in later frames. The other tests build the screen straight from its template with Screen,
 * which can edit the template first and needs no launcher. Paths are looked up afresh at each use,
 * so an object has to be in the scene by then.
 */
using System.Text.Json.Nodes;
using Engine.Assets;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Events;
using Framework.Diag;
using Framework.Tests.Resources;
using Framework.UI;
using UpdateWork;
using Work = UpdateWork.UpdateWork;

namespace Framework.Tests.Launcher.Workflow;

/// <summary>The loading screen the launcher builds from the shipped templates, and what it shows.</summary>
public sealed class LoadingViewTests : LauncherFixture
{
    /// <summary>
    /// Throws when the object or its text is missing, so a wrong path fails the test at once; Find
    /// returns null instead, for tests that check absence.
    /// </summary>
    private static UIText Text(string path) => SceneObject.FindByPath("LoadingPart/Load/" + path)!.GetComponent<UIText>()!;

    private static SceneObject? Find(string path) => SceneObject.FindByPath("LoadingPart/Load/" + path);

    /// <summary>
    /// Calls the handler directly, with no pointer position or hit test, so it says nothing about
    /// whether the button can be reached on screen.
    /// </summary>
    private static void Click(SceneObject o) => o.GetComponent<UIClickHandler>()!.onPointerClick!(o);

    [Fact]
    public void The_screen_shows_the_versions_and_first_line_then_the_download_tip_and_a_full_slider()
    {
        var launcher = Launch();
        // Stops at the first frame that has a view: the first line has to be read before the
        // download tip replaces it.
        RunUntil(() => launcher.load != null);

        Assert.Equal(FirstLang.FIRST_MSG_22 + "1.0.0", Text("GameObject/Text_packversioncr").Text);
        Assert.Equal(FirstLang.FIRST_MSG_30, launcher.load!.LoadInfo);
        Assert.Equal(FirstLang.FIRST_MSG_31, Text("GameObject/Text_loading1cr").Text);
        Assert.Equal(FirstLang.FIRST_MSG_32, Text("GameObject/btn_clearcr/Text").Text);
        // The lookup also finds inactive objects, so a hidden text is told apart from a missing
        // one.
        Assert.False(Find("GameObject/Text_clearcr")!.ActiveSelf);
        Assert.Same(FirstUtil.BgLoading, Find("go_bottomcr/RawI_topcr")!.GetComponent<UIRawImage>()!.Texture);
        Assert.NotNull(FirstUtil.BgLoading);
        Assert.Equal(Layers.UI, Find("GameObject/Text_loadingcr")!.Layer);
        Assert.NotNull(UIEventSystem.Current);

        RunUntil(() => launcher.IsFinished);

        Assert.StartsWith(FirstLang.FIRST_MSG_21, launcher.load.LoadInfo);
        // Cuts the line after its last slash, since what follows is not fixed here: from "a/5MB/7"
        // the range keeps "a/5MB/", which must end with "MB/".
        Assert.EndsWith("MB/", launcher.load.LoadInfo[..(launcher.load.LoadInfo.LastIndexOf('/') + 1)]);
        Assert.Equal(1f, launcher.load.SliderValue);
        Assert.Equal(FirstLang.FIRST_MSG_23 + LauncherSite.Announced, Text("GameObject/Text_outversioncr").Text);
    }

    [Fact]
    public void Hide_mode_keeps_the_slider_and_the_versions_hidden_even_when_the_information_is_shown()
    {
        // Two languages take this launch off the single-language path of hide mode. The package
        // and the control file are both edited before Launch, because the launcher reads them
        // while it runs.
        Site.Package("gameDefine.txt", Site.PackageText("gameDefine.txt").Replace("Langs=\n", "Langs=en,English;cn,中文\n", StringComparison.Ordinal));
        Site.Server("check.txt", "1001_1.0.0;;;1\n");
        AppInfo.SystemLanguage = SystemLanguage.Chinese;
        var launcher = Launch();
        // Hide mode comes from the control file and the view from its template, so the test waits
        // for both and assumes no order between them.
        RunUntil(() => FirstUtil.Hide() && launcher.load != null);

        // Asks for the information explicitly: the loading text must appear, while the slider and
        // both versions stay hidden.
        launcher.load!.SetVisibleLoadInfo(true);

        Assert.False(launcher.load.IsSliderVisible);
        Assert.False(Find("GameObject/Text_packversioncr")!.ActiveSelf);
        Assert.False(Find("GameObject/Text_outversioncr")!.ActiveSelf);
        Assert.True(Find("GameObject/Text_loadingcr")!.ActiveSelf);
    }

    [Fact]
    public void A_second_click_on_clear_while_the_box_loads_opens_one_box_and_sends_the_step_log_twice()
    {
        var launcher = Launch();
        RunUntil(() => launcher.load != null);
        var clear = Find("GameObject/btn_clearcr")!;

        // No frame is stepped between the clicks, so the second arrives while the first box is
        // still loading.
        Click(clear);
        Click(clear);
        RunUntil(() => launcher.load!.AlertBox != null);
        // Gives a second box time to turn up; counting in the frame of the first one could miss
        // it.
        for (var i = 0; i < 5; i++) Driver.Step();

        var screen = SceneObject.FindByPath("LoadingPart/Load")!.Transform;
        Assert.Single(Enumerable.Range(0, screen.ChildCount), i => screen.GetChild(i).SceneObject.Name == "FirstAlertBox");
        Assert.Equal(FirstLang.FIRST_MSG_25, Text("FirstAlertBox/Text_msgcr").Text);
        // Both clicks are logged although one box opens, so the log is written before the second
        // click is dropped.
        Assert.Equal(2, ReportsOf(MsgType.EnterGameLog).Count);

        Click(Find("FirstAlertBox/btn_leftcr")!);
        Driver.Step();
        Assert.Null(launcher.load!.AlertBox);
        Assert.Null(Find("FirstAlertBox"));
    }

    [Fact]
    public void Confirming_the_clear_box_deletes_the_data_directory_and_ends_the_application()
    {
        var launcher = RunLauncher();
        // Makes sure the directory exists beforehand, or its absence at the end would prove
        // nothing.
        Assert.True(Directory.Exists(FirstUtil.OutDir));
        Click(Find("GameObject/btn_clearcr")!);
        RunUntil(() => launcher.load!.AlertBox != null);

        Click(Find("FirstAlertBox/btn_rightcr")!);
        RunUntil(() => Engine.Runtime.Application.IsQuitRequested);

        Assert.False(Directory.Exists(FirstUtil.OutDir));
    }

    [Fact]
    public void A_loading_view_template_without_its_required_objects_leaves_the_launcher_working_without_a_screen()
    {
        var broken = JsonNode.Parse(File.ReadAllText(Path.Combine(SamplePackage.RepositoryContent(), "ui/launcher/LoadingView.json")))!;
        // Drops the template's first child; the launcher must then report
        // go_bottomcr/Slider_updatecr as a required object it could not find.
        broken["children"]!.AsArray().RemoveAt(0);
        var bundle = new Engine.Bundles.BundleWriter().Add("LoadingView", Engine.Bundles.AssetKind.Template, System.Text.Encoding.UTF8.GetBytes(broken.ToJsonString())).ToBytes();
        Directory.CreateDirectory(Out("Android/firstui"));
        File.WriteAllBytes(Out("Android/firstui/loadingview.ab"), bundle);
        Directory.CreateDirectory(FirstUtil.OutDir);
        // Lays out an installed data folder before the launch, so that the launcher takes this
        // template instead of the package's. The listed CRC is computed from the very bytes
        // written, as a copy that differs from its entry would be refused.
        File.WriteAllText(Out("filelist.txt"), $"Android/firstui/loadingview.ab\t{Crc32.ToText(Crc32.Compute(bundle))}\t9\n");
        File.WriteAllText(Out("packversion.txt"), "1.0.0");
        File.WriteAllText(Out("version.txt"), "version=1.0.0\n");

        var launcher = RunLauncher();

        Assert.True(launcher.IsFinished, launcher.InfoTip);
        Assert.Null(launcher.load);
        Assert.Null(SceneObject.FindByPath("LoadingPart/Load"));
        Assert.Contains(ReportsOf(MsgType.LoadLocalFileFail), r => r.Contains("go_bottomcr/Slider_updatecr", StringComparison.Ordinal));
    }

    /// <summary>The shipped loading screen alone, without a launcher, from its template (edited when asked).</summary>
    private static LoadingView Screen(Action<JsonNode>? edit = null)
    {
        // The template is read and parsed anew on each call, so an edit made for one test does not
        // reach another.
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(SamplePackage.RepositoryContent(), "ui/launcher/LoadingView.json")))!;
        edit?.Invoke(json);
        var parent = new SceneObject("LoadingPart");
        // Uses the parent and name of a real launch, so the same scene paths work for both kinds
        // of test.
        var screen = LoadingView.Build(new TemplateAsset(LoadingView.TemplateName, json.ToJsonString()), parent.Transform, "Load")!;
        return screen.AddComponent<LoadingView>();
    }

    [Fact]
    public void A_screen_without_the_size_prompt_starts_a_large_download_without_asking()
    {
        var view = Screen(json =>
        {
            var children = json["children"]!.AsArray();
            // Single throws unless exactly one child has that name, so a renamed prompt in the
            // template fails here instead of leaving the screen unedited.
            children.Remove(children.Single(c => (string)c!["name"]! == "go_alertcr"));
        });
        var started = false;

        view.ShowAlert(50f, () => started = true, () => throw new InvalidOperationException("nobody was asked"));

        // No frame was stepped, so the start callback has to run inside ShowAlert itself.
        Assert.True(started);
        Assert.False(view.IsAlertShown);
    }

    /// <summary>
    /// The limit is a height of 1.9 widths. At 1280 x 720 it is 2432, so 720 is below it and jp
    /// fits its background; at 720 x 1440 it is 1368, so 1440 is above it and nothing is fitted.
    /// The cn row has the fitting size but the wrong region.
    /// </summary>
    [Theory]
    [InlineData("jp", 1280, 720, true)]
    [InlineData("jp", 720, 1440, false)]
    [InlineData("cn", 1280, 720, false)]
    public void Only_the_jp_region_fits_its_background_to_screens_less_tall_than_1_9_widths(string region, int width, int height, bool fitted)
    {
        // Creating a backend sets the screen size, so it has to come before the screen is built.
        _ = new Engine.Runtime.HeadlessBackend(width: width, height: height);
        FirstUtil.DefaultLang = region;
        try
        {
            Screen();

            var rect = SceneObject.FindByPath("LoadingPart/Load/go_bottomcr/RawI_topcr")!.GetComponent<UIRect>()!;
            Assert.Equal(fitted ? new System.Numerics.Vector2(0, 0.5f) : System.Numerics.Vector2.Zero, rect.AnchorMin);
            // The clear text depends on the region alone: it is also active in the jp row whose
            // background is not fitted.
            Assert.Equal(region == "jp", SceneObject.FindByPath("LoadingPart/Load/Text_clearcr")!.ActiveSelf);
        }
        finally
        {
            // The screen size is process-wide; the next test gets the usual one.
            _ = new Engine.Runtime.HeadlessBackend();
        }
    }
}
