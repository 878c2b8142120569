using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Framework.Effects;
using Framework.Resources;
using Framework.UI;
using UpdateWork;

namespace Desktop.Scenes;

/// <summary>
/// A UI gallery to try every widget in the window (<c>--scene gallery</c>):
/// buttons (one greyed), single and double click, long press, three independent toggles,
/// a slider, a pager of vertical lists, rich and wrapped text in Chinese and
/// English, and a joystick; buttons click audibly (content/package/sound/ui.bank).
/// The screen is the template content/ui/gallery.json; this class fills the
/// lists and reports what happens on the status panel.
/// </summary>
public sealed class GalleryScene : IDesktopScene
{
    private const int ItemsPerPage = 15;
    private const string ClickEvent = "event:/ui/click";
    private readonly List<string> _status = new();
    private UIText? _statusText;

    public string Name => "gallery";

    /// <summary>The canvas the gallery is on, once built.</summary>
    public Canvas? Canvas { get; private set; }

    public void Build()
    {
        UIText.DefaultFont ??= Label.DefaultFont ?? FontAsset.FromFile(Program.ContentPath("fonts", "gamefont.ttf"));
        var assets = new FolderAssets(Program.ContentPath());

        var root = new SceneObject("UIRoot") { Layer = Layers.UI };
        Canvas = root.AddComponent<Canvas>();
        Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        Canvas.ReferenceResolution = new Vector2(1280, 720);
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();

        // Clicks sound through the global click sound, as the game's scripts set it.
        SoundUtil.LoadBank(Program.ContentPath("package", "sound", "ui.bank"), "ui", true);
        GameDefine.UIClickSound = static (sound, _) => SoundUtil.PlayOneShotPara(string.IsNullOrEmpty(sound) ? ClickEvent : sound, 1f, 1f, Vector3.Zero);

        var gallery = TemplateLoader.Instantiate(Template(assets, "ui/gallery.json"), root.Transform, assets);
        LangUtil.HandlerTemplate(gallery);
        _statusText = Find<UIText>(gallery, "PanelButtons/Text_statuscr/Text");
        WireButtons(gallery);
        WireToggles(gallery);
        WireSlider(gallery);
        FillLists(gallery, Template(assets, "ui/list_item.json"), assets);
        WireJoystick(gallery);
    }

    private void WireButtons(SceneObject gallery)
    {
        UIEventListener.Get(Object(gallery, "PanelButtons/btn_okcr"), ClickEvent).onClick = _ => Say("确定 OK: clicked");
        UIEventListener.Get(Object(gallery, "PanelButtons/btn_cancelcr"), ClickEvent).onClick = _ => Say("取消 Cancel: clicked");

        // Greyed and not clickable: the shared gray material, and no pointer events reach it.
        // The gallery loads no bundles: the gray shader is the built-in one.
        CommonUtil.GetShader("UI/Gray", null);
        var grey = Find<UIButton>(gallery, "PanelButtons/btn_greycr");
        GrayUtil.Gray(grey, isGray: true, canClick: false);
        grey.OnClick.AddListener(() => Say("灰色 Greyed: clicked (it should not be)"));

        var twice = UIClickHandler.Get(Object(gallery, "PanelButtons/btn_doublecr"), ClickEvent);
        twice.onPointerClick = _ => Say("单击 Single click");
        twice.onDoublePointerClick = _ => Say("双击 Double click");

        LongPressHandler.Get(Object(gallery, "PanelButtons/btn_holdcr"), null).onLongPressClick = _ => Say("长按 Long press");
    }

    private void WireToggles(SceneObject gallery)
    {
        foreach (var toggle in Object(gallery, "PanelButtons/Toggles").GetComponentsInChildren<UIToggle>())
        {
            var caption = toggle.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<UIText>()!.Text;
            // Music, sound and shake are settings of their own: each turns on and off by itself.
            toggle.OnValueChanged.AddListener(on => Say($"开关 Toggle: {caption} {(on ? "on" : "off")}"));
        }
    }

    private static void WireSlider(SceneObject gallery)
    {
        var label = Find<UIText>(gallery, "PanelButtons/Text_volumecr");
        var slider = Find<UISlider>(gallery, "PanelButtons/sld_volumecr");
        slider.OnValueChanged.AddListener(v => label.Text = $"音量 Volume {v:0}");
        label.Text = $"音量 Volume {slider.Value:0}";
    }

    private void FillLists(SceneObject gallery, ObjectTemplate itemTemplate, IAssetSource assets)
    {
        var pages = Object(gallery, "PanelList/Pager/Pages").Transform;
        var number = 0;
        for (var p = 0; p < pages.ChildCount; p++)
        {
            var items = pages.GetChild(p).Find("List/Items")!;
            var grid = items.SceneObject.GetComponent<AutoSizeGridLayoutGroup>()!;
            var heights = new List<float>();
            for (var i = 0; i < ItemsPerPage; i++)
            {
                number++;
                var tall = i % 3 == 2;
                var item = TemplateLoader.Instantiate(itemTemplate, items, assets);
                item.Name = "item" + number;
                var text = item.Transform.Find("Text_namecr")!.SceneObject.GetComponent<UIText>()!;
                text.Text = tall ? $"第 {number} 项 Item {number}\n高一些的条目 A taller entry" : $"第 {number} 项 Item {number}";
                var n = number;
                item.GetComponent<UIButton>()!.OnClick.AddListener(() => Say($"列表 List: item {n}"));
                heights.Add(tall ? 84 : 56);
            }
            grid.CellValueArray = heights;
        }
        // The grid publishes its total length after a layout pass: size each list's content to it.
        Canvas!.UpdateLayout();
        for (var p = 0; p < pages.ChildCount; p++)
        {
            var items = pages.GetChild(p).Find("List/Items")!.SceneObject;
            var grid = items.GetComponent<AutoSizeGridLayoutGroup>()!;
            var rect = items.GetComponent<UIRect>()!;
            rect.SizeDelta = rect.SizeDelta with { Y = grid.AllLen + grid.Padding.Vertical };
        }
    }

    private void WireJoystick(SceneObject gallery)
    {
        var area = Object(gallery, "PanelText/Joystick");
        var stick = area.GetComponent<ScrollCircle>()!;
        stick.Init(area.Transform.Find("Bg")!.SceneObject, area.Transform.Find("Knob")!.SceneObject, 4, 0);
        var label = Find<UIText>(gallery, "PanelText/Text_directioncr");
        stick.SetChangeCallback(d => label.Text = $"方向 Direction ({d.X:0.00}, {d.Y:0.00})");
        stick.SetClickAction(() => Say("摇杆 Joystick: tap"));
        stick.SetDragEndAction((seconds, travel) => Say($"摇杆 Joystick: {seconds:0.0} s, {travel:0} up"));
    }

    private void Say(string line)
    {
        _status.Add(line);
        if (_status.Count > 6) _status.RemoveAt(0);
        if (_statusText != null) _statusText.Text = string.Join("\n", _status);
    }

    private static ObjectTemplate Template(IAssetSource assets, string name) =>
        assets.Find(name, typeof(ObjectTemplate)) as ObjectTemplate ?? throw new FileNotFoundException($"The gallery's template {name} is missing from the content.");

    private static SceneObject Object(SceneObject gallery, string path) =>
        gallery.Transform.Find(path)?.SceneObject ?? throw new InvalidDataException($"The gallery template has no {path}.");

    private static T Find<T>(SceneObject gallery, string path) where T : class =>
        Object(gallery, path).GetComponent<T>() ?? throw new InvalidDataException($"The gallery's {path} has no {typeof(T).Name}.");
}
