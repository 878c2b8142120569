using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Assets;
using Engine.Bundles;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Templates;
using Engine.UI;
using Engine.UI.Widgets;
using Engine.Web;
using Framework.Diag;
using Framework.UI;

namespace UpdateWork;

/// <summary>
/// The launcher's screen: background picture, versions, information line,
/// progress slider, the size prompt, and the clear button with its box. Its
/// objects are found by their paths below the screen root (the template's
/// contract); the texts come from the launch messages. Created by the launcher
/// on the screen it builds from the "LoadingView" template. Main thread only.
/// </summary>
public sealed class LoadingView : Component
{
    public const string TemplateName = "LoadingView";
    public const string AlertBoxBundle = "firstui/firstalertbox";
    public const string AlertBoxTemplate = "FirstAlertBox";

    private Transform cachedTransform = null!;
    private UIText Text_loadingcr = null!;
    private UIText? Text_loading1cr;
    private UIText Text_packversioncr = null!;
    private UIText Text_outversioncr = null!;
    private UIText Text_clearcr = null!;
    private UIText? text_clearjp;
    private UISlider slider_updatecr = null!;
    private UIRawImage bgLoading = null!;
    private SceneObject? go_alertcr;
    private UIText? text_allsizecr;
    private UIButton? btn_confirmcr;
    private UIButton? btn_cancelcr;
    private UIButton? btnClearcr;
    private bool _isClickClear;
    private SceneObject? alertUI;
    private Bundle? alertAb;

    /// <summary>The information line's text.</summary>
    public string LoadInfo => Text_loadingcr.Text;

    /// <summary>The slider's value, 0 to 1.</summary>
    public float SliderValue => slider_updatecr.Value;

    public bool IsSliderVisible => slider_updatecr.SceneObject.ActiveSelf;

    /// <summary>Whether the size prompt is open.</summary>
    public bool IsAlertShown => go_alertcr?.ActiveSelf == true;

    /// <summary>The open clear box, or null.</summary>
    public SceneObject? AlertBox => alertUI;

    protected override void OnCreate()
    {
        cachedTransform = Transform;
        Text_loadingcr = Required<UIText>("GameObject/Text_loadingcr");
        Text_loading1cr = Optional<UIText>("GameObject/Text_loading1cr");
        Text_packversioncr = Required<UIText>("GameObject/Text_packversioncr");
        Text_outversioncr = Required<UIText>("GameObject/Text_outversioncr");
        Text_clearcr = Required<UIText>("GameObject/Text_clearcr");
        slider_updatecr = Required<UISlider>("go_bottomcr/Slider_updatecr");
        bgLoading = Required<UIRawImage>("go_bottomcr/RawI_topcr");
        go_alertcr = cachedTransform.Find("go_alertcr")?.SceneObject;
        if (go_alertcr != null)
        {
            text_allsizecr = Required<UIText>("go_alertcr/text_allsizecr");
            btn_confirmcr = Required<UIButton>("go_alertcr/btn_confirmcr");
            btn_cancelcr = Required<UIButton>("go_alertcr/btn_cancelcr");
        }
        btnClearcr = Optional<UIButton>("GameObject/btn_clearcr");
        UseLauncherFont();

        Text_packversioncr.Text = FirstLang.FIRST_MSG_22 + FirstUtil.PackVersion;
        Text_outversioncr.Text = FirstLang.FIRST_MSG_23 + FirstUtil.OutVersion;
        Text_clearcr.SceneObject.SetActive(false);
        if (btnClearcr != null)
        {
            btnClearcr.SceneObject.SetActive(true);
            UIClickHandler.Get(btnClearcr.SceneObject, null).onPointerClick = _ => OnClear();
        }
        if (FirstUtil.DefaultLang == "jp")
        {
            text_clearjp = Required<UIText>("Text_clearcr");
            text_clearjp.SceneObject.SetActive(true);
            text_clearjp.Text = FirstLang.FIRST_MSG_32;
            UIClickHandler.Get(text_clearjp.SceneObject, null).onPointerClick = _ => OnClear();
            btnClearcr?.SceneObject.SetActive(false);
        }
        if (FirstUtil.mixCodePre.Length > 0) SetVisibleLoadInfo(false);
        if (FirstUtil.BgLoading != null) bgLoading.Texture = FirstUtil.BgLoading;
        SetLoadingBgSize();

        Text_loadingcr.Text = FirstLang.FIRST_MSG_30;
        if (Text_loading1cr != null) Text_loading1cr.Text = FirstLang.FIRST_MSG_31;
        if (btnClearcr != null && btnClearcr.Transform.ChildCount > 0 && btnClearcr.Transform.GetChild(0).SceneObject.GetComponent<UIText>() is { } caption)
            caption.Text = FirstLang.FIRST_MSG_32;
    }

    public void SetLoadInfo(string text) => Text_loadingcr.Text = text;

    public void SetLoadPerCent(int per) => slider_updatecr.Value = per / 100f;

    public void SetOutVersion(string version) => Text_outversioncr.Text = FirstLang.FIRST_MSG_23 + version;

    /// <summary>Shows or hides the information texts; the versions and the slider stay hidden in hide mode.</summary>
    public void SetVisibleLoadInfo(bool b)
    {
        Text_loadingcr.SceneObject.SetActive(b);
        btnClearcr?.SceneObject.SetActive(b);
        var shown = b && !FirstUtil.Hide();
        Text_packversioncr.SceneObject.SetActive(shown);
        Text_outversioncr.SceneObject.SetActive(shown);
        slider_updatecr.SceneObject.SetActive(shown);
    }

    public void SetSlider(bool b) => slider_updatecr.SceneObject.SetActive(b && !FirstUtil.Hide());

    public void ShowLoading()
    {
        slider_updatecr.Value = 0;
        slider_updatecr.SceneObject.SetActive(!FirstUtil.Hide());
        Text_loading1cr?.SceneObject.SetActive(!FirstUtil.Hide());
    }

    /// <summary>Asks before a large download (<paramref name="size"/> in megabytes); a screen without the prompt starts at once.</summary>
    public void ShowAlert(float size, Action onConfirm, Action onCancel)
    {
        if (go_alertcr == null)
        {
            onConfirm();
            return;
        }
        try
        {
            FillAlert(go_alertcr.Transform);
        }
        catch (InvalidDataException e)
        {
            // A prompt that cannot ask cannot hold the download back either.
            ReportTemplateFault(TemplateName, e);
            onConfirm();
            return;
        }
        go_alertcr.SetActive(true);
        text_allsizecr!.Text = FirstLang.FIRST_MSG_24 + size.ToString("F1", CultureInfo.InvariantCulture) + "MB";
        btn_confirmcr!.OnClick.RemoveAllListeners();
        btn_confirmcr.OnClick.AddListener(() =>
        {
            go_alertcr.SetActive(false);
            onConfirm();
        });
        btn_cancelcr!.OnClick.RemoveAllListeners();
        btn_cancelcr.OnClick.AddListener(onCancel);
    }

    private static void FillAlert(Transform alert)
    {
        SetText(alert, "Text", FirstLang.FIRST_MSG_33);
        SetText(alert, "Text1", FirstLang.FIRST_MSG_34);
        SetText(alert, "Text2", FirstLang.FIRST_MSG_15);
        SetText(alert, "btn_confirmcr/Text", FirstLang.FIRST_MSG_27);
        SetText(alert, "btn_cancelcr/Text", FirstLang.FIRST_MSG_17);
    }

    /// <summary>The clear button: sends the step log on every click and opens the clear box once.</summary>
    public void OnClear()
    {
        FirstUtil.SendStepLogList();
        if (_isClickClear) return;
        _isClickClear = true;
        StartRoutine(OpenAlertBox());
    }

    private IEnumerator OpenAlertBox()
    {
        var url = UpdateWork.GetPath(AlertBoxBundle, out var isLocal);
        var request = BeginDownLoadAb(url, isLocal);
        yield return request;
        alertAb = EndLoadBundle(request, isLocal);
        var template = alertAb?.LoadAsset<TemplateAsset>(AlertBoxTemplate);
        var box = template == null ? null : Build(template, cachedTransform, AlertBoxTemplate);
        if (box == null)
        {
            // Without its box the clear button does nothing more than send the step log.
            alertAb?.Close(true);
            alertAb = null;
            _isClickClear = false;
            yield break;
        }
        alertUI = box;
        try
        {
            UIClickHandler.Get(Find(box.Transform, "btn_rightcr"), null).onPointerClick = _ => OnOk();
            UIClickHandler.Get(Find(box.Transform, "btn_leftcr"), null).onPointerClick = _ => OnCancel();
            SetText(box.Transform, "title/Text_titlecr", FirstLang.FIRST_MSG_15);
            SetText(box.Transform, "Text_msgcr", FirstLang.FIRST_MSG_25);
            SetText(box.Transform, "btn_rightcr/Text_okcr", FirstLang.FIRST_MSG_18);
            SetText(box.Transform, "btn_leftcr/text_cancelcr", FirstLang.FIRST_MSG_17);
        }
        catch (InvalidDataException e)
        {
            // A box without its buttons could never be closed.
            ReportTemplateFault(AlertBoxTemplate, e);
            closeAlertBox();
        }
    }

    /// <summary>The clear box's confirmation: the installed resources are deleted and the application ends.</summary>
    public void OnOk()
    {
        closeAlertBox();
        FirstUtil.ReleaseAndExit(true);
    }

    public void OnCancel() => closeAlertBox();

    public void closeAlertBox()
    {
        if (alertUI != null) SceneObject.Destroy(alertUI);
        alertUI = null;
        alertAb?.Close(true);
        alertAb = null;
        _isClickClear = false;
    }

    /// <summary>Starts a bundle request for the view (a plain one for a scrambled package file).</summary>
    public static WebRequest BeginDownLoadAb(string url, bool isLocal) =>
        (isLocal && FirstUtil.XorKey != 0 ? WebRequest.Get(url) : WebRequest.GetBundle(url)).Send();

    /// <summary>The bundle of a finished request, or null after a logged and reported failure; the request is released.</summary>
    public static Bundle? EndLoadBundle(WebRequest request, bool isLocal)
    {
        using (request)
            return UpdateWork.TakeBundle(request, isLocal);
    }

    /// <summary>
    /// Makes a template's objects under <paramref name="parent"/> at its origin, named <paramref name="name"/>;
    /// null, with the fault logged and reported, when the template is broken.
    /// </summary>
    public static SceneObject? Build(TemplateAsset template, Transform? parent, string name)
    {
        try
        {
            var built = TemplateLoader.Instantiate(ObjectTemplate.Parse(template.Json, template.Name), parent);
            built.Name = name;
            built.Transform.LocalPosition = Vector3.Zero;
            built.Transform.LocalRotation = Quaternion.Identity;
            built.Transform.LocalScale = Vector3.One;
            return built;
        }
        catch (InvalidDataException e)
        {
            ReportTemplateFault(template.Name, e);
            return null;
        }
    }

    /// <summary>A template that breaks its contract: logged and reported as a file that could not be read.</summary>
    public static void ReportTemplateFault(string template, Exception e)
    {
        EngineConsole.Error("LAUNCH: " + template + ": " + e.Message);
        FirstRecordMsg.Error("Template Error:" + template + ":" + e.Message, MsgType.LoadLocalFileFail);
    }

    // Only the "jp" region's tall backgrounds are fitted to screens less tall than 1.9 times their width.
    private void SetLoadingBgSize()
    {
        if (FirstUtil.DefaultLang != "jp") return;
        if ((float)Screen.Height / Screen.Width >= 1.9f) return;
        var rect = bgLoading.Rect;
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(1, 0.5f);
        var root = SceneObject.GetOrAddComponent<UIRect>();
        rect.SizeDelta = new Vector2(0, 2 * root.SizeDelta.X);
    }

    // The launch texts are drawn with the game font the launcher opened, when it has one.
    private void UseLauncherFont()
    {
        if (FirstUtil.FontAb?.LoadAsset<Engine.Rendering.FontAsset>("gamefont") is not { } font) return;
        foreach (var text in SceneObject.GetComponentsInChildren<UIText>(includeInactive: true)) text.Font ??= font;
    }

    private T Required<T>(string path) where T : class =>
        Optional<T>(path) ?? throw new InvalidDataException($"the loading view template has no {typeof(T).Name} at \"{path}\".");

    private T? Optional<T>(string path) where T : class => cachedTransform.Find(path)?.SceneObject.GetComponent<T>();

    private static SceneObject Find(Transform root, string path) =>
        root.Find(path)?.SceneObject ?? throw new InvalidDataException($"the template {root.SceneObject.Name} has no object at \"{path}\".");

    private static void SetText(Transform root, string path, string text)
    {
        if (root.Find(path)?.SceneObject.GetComponent<UIText>() is { } label) label.Text = text;
        else throw new InvalidDataException($"the template {root.SceneObject.Name} has no text at \"{path}\".");
    }
}
