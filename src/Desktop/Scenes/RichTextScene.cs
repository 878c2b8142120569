/*
 * Builds a demo page of three panels side by side on a canvas with a 1280 by 720 reference size.
 * Build prepares the default font and the emote atlas first, then makes the canvas and event
 * system, and lets one method fill each panel: quest, chat, effects. Positions are canvas units
 * from the centre, so x runs from -640 to 640 and y from 360 down to -360. The quest and the chat
 * lines all hand their links to the same Clicked callback, which writes the recent commands into
 * the status text under the quest. The built texts and components stay reachable through the
 * public properties.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Bundles;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Framework.Resources;
using Framework.UI;

namespace Desktop.Scenes;

/// <summary>
/// The rich text page (<c>--scene richtext</c>): a quest text with emotes, a
/// struck-through insert and links; a scrolling chat list of Chinese and
/// English lines with animated emotes; and each text mesh effect on a sample.
/// Clicked link commands show under the quest.
/// </summary>
public sealed class RichTextScene : IDesktopScene
{
    public const int ChatMessages = 200;
    /// <summary>
    /// Width of a line's text. The panel is 20 wider, and the content is centred in it, which
    /// leaves 10 free on each side.
    /// </summary>
    private const float ChatWidth = 400;
    private const float ChatGap = 6;

    /// <summary>
    /// Repeated in turn until there are ChatMessages lines, so 200 messages show each of these
    /// eight 25 times. Emotes are named here without the "chatface_" prefix that the quest text
    /// writes out.
    /// </summary>
    private static readonly string[] ChatLines =
    [
        "<color=#ffd66b>[世界]</color> 小明: 今晚八点打副本 <spt>31_01</spt> 谁来？",
        "<color=#8fd3ff>[Team]</color> Ann: ready when you are <spt>05</spt><spt>12</spt>",
        "<color=#ffd66b>[世界]</color> 铁匠: 出售 <a=item_sword><color=#66ff99>[青锋剑]</color></a> 价格好商量 <spt>33_01</spt>",
        "<color=#8fd3ff>[Team]</color> Bob: lol <spt>32_01</spt> that boss hit hard",
        "<color=#ff9a9a>[系统]</color> 恭喜 <a=player_lily>Lily</a> 获得传说装备 <spt>34_01</spt><spt>35_01</spt>",
        "<color=#8fd3ff>[Team]</color> Kai: 我在主城等你们 meet at the gate <spt>08</spt>",
        "<color=#ffd66b>[世界]</color> Mia: anyone selling herbs? 收草药 <spt>36_01</spt>",
        "<color=#ff9a9a>[系统]</color> 公会活动即将开始 <a=join_guild>点击加入 Join</a> <spt>21</spt>",
    ];

    /// <summary>
    /// Oldest command first; Clicked keeps it at four entries at most.
    /// </summary>
    private readonly List<string> _clicked = new();
    private UIText? _status;

    public string Name => "richtext";

    public Canvas? Canvas { get; private set; }

    /// <summary>The quest text, its rich text component, the chat list's content and its lines.</summary>
    public MotionText? Quest { get; private set; }

    public UIRect? ChatContent { get; private set; }

    /// <summary>
    /// In message order: the entry at index n belongs to the line whose text starts with the number
    /// n + 1.
    /// </summary>
    public List<MotionTextChat> Chat { get; } = new();

    /// <summary>The texts carrying each mesh effect, by effect name.</summary>
    public Dictionary<string, UIText> Effects { get; } = new();

    public void Build()
    {
        // A default that is already set is kept, then the label font is shared, and the font file
        // is read only when neither exists. This comes before any text is made.
        UIText.DefaultFont ??= Label.DefaultFont ?? FontAsset.FromFile(Program.ContentPath("fonts", "gamefont.ttf"));
        LoadChatface();
        var root = new SceneObject("UIRoot") { Layer = Layers.UI };
        Canvas = root.AddComponent<Canvas>();
        Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        Canvas.ReferenceResolution = new Vector2(1280, 720);
        new SceneObject("EventSystem").AddComponent<UIEventSystem>();
        CommonUtil.GetShader(TextUnderline.ShaderName, null);

        AddText(root, "Text_titlecr", "富文本 Rich text: emotes, inserts, links, chat and text effects", new Vector2(-620, 350), new Vector2(1240, 30), 22, new Color(0xff, 0xd6, 0x6b));
        BuildQuest(root);
        BuildChat(root);
        BuildEffects(root);
    }

    /// <summary>Puts the chat emote atlas in the atlas table, from the same files the package's bundle holds.</summary>
    public static void LoadChatface()
    {
        // The atlas table outlives the scene object, so a later call finds the atlas there and
        // skips reading the files.
        if (AtlasUtil.GetSpriteDic(MotionTextChat.ChatAtlasName) != null) return;
        // The three files are packed into a bundle in memory, so the atlas goes through the same
        // bundle loading call as a packaged one.
        var bytes = new BundleWriter()
            .Add("chatface.png", AssetKind.Texture, File.ReadAllBytes(Program.ContentPath("ui", "atlas", "chatface.png")))
            .AddText("ui/atlas/chatface.atlas.json", File.ReadAllText(Program.ContentPath("ui", "atlas", "chatface.atlas.json")))
            .Add("chatface_atlas", AssetKind.Template, File.ReadAllBytes(Program.ContentPath("ui", "atlas", "chatface_atlas.json")))
            .ToBytes();
        AtlasUtil.LoadAtlas(Bundle.FromBytes(bytes, "chatface"), MotionTextChat.ChatAtlasName);
    }

    private void BuildQuest(SceneObject root)
    {
        Panel(root, "PanelQuest", new Vector2(-630, 320), new Vector2(420, 640));
        var quest = AddText(root, "Text_questcr",
            "任务 Quest: 找到 <spt>chatface_01</spt> 村口的 <a=goto_smith><color=#66ccff>铁匠 the smith</color></a>，" +
            "把 <del>三块 three <spt>chatface_05</spt></del> 五块矿石 five ores <spt>chatface_40</spt> 交给他。\n" +
            "奖励 Reward: 100 金币 <spt>chatface_12</spt> 和一把新剑 a new sword. <a=accept_quest>接受任务 Accept</a>",
            new Vector2(-615, 305), new Vector2(390, 420), 20, Color.White);
        Quest = quest.SceneObject.AddComponent<MotionText>();
        Quest.IsUnderLine = true;
        Quest.defaultColorLineAtlasName = MotionTextChat.ChatAtlasName;
        Quest.deLineTxtColor = new Color(0xff, 0x9a, 0x9a);
        Quest.Create(Clicked, 0, 0, "player");

        // Clicked replaces this prompt with the command list at the first click.
        _status = AddText(root, "Text_linkcr", "点击链接 Click a link", new Vector2(-615, -130), new Vector2(390, 150), 18, new Color(0x8f, 0xd3, 0xff));
        _status.SceneObject.AddComponent<UnderLine>();
    }

    private void BuildChat(SceneObject root)
    {
        // One object is panel, mask and scroll view at once, so the panel's own rectangle is the
        // window through which the longer content shows.
        var viewport = Panel(root, "PanelChat", new Vector2(-200, 320), new Vector2(ChatWidth + 20, 640));
        viewport.SceneObject.AddComponent<UIRectMask>();
        var scroll = viewport.SceneObject.AddComponent<UIScrollView>();
        scroll.Horizontal = false;

        var content = new SceneObject("Content") { Layer = Layers.UI };
        content.Transform.SetParent(viewport.Transform, false);
        ChatContent = content.AddComponent<UIRect>();
        // Anchor and pivot both sit at the top centre, so the content hangs from the top of the
        // viewport and a greater height extends it downwards only.
        ChatContent.AnchorMin = ChatContent.AnchorMax = new Vector2(0.5f, 1);
        ChatContent.Pivot = new Vector2(0.5f, 1);
        scroll.Content = ChatContent;
        scroll.Viewport = viewport;

        var y = -10f;
        for (var n = 0; n < ChatMessages; n++)
        {
            var line = AddText(content, "Text_chat" + n, $"{n + 1}. " + ChatLines[n % ChatLines.Length], new Vector2(-ChatWidth / 2, y),
                new Vector2(ChatWidth, 120), 18, Color.White);
            line.RaycastTarget = false;
            // Chat emotes are placed from the middle of the text's rectangle: give it a centred pivot.
            line.Rect.Pivot = new Vector2(0.5f);
            // Moving the pivot from the top left to the middle would shift the rectangle, so the
            // position moves by half the size, right and down. For a size of 400 by 120 the first
            // line goes from (-200, -10) to (0, -70) and covers the same area as before.
            line.Rect.AnchoredPosition += line.Rect.SizeDelta * new Vector2(0.5f, -0.5f);
            var chat = line.SceneObject.AddComponent<MotionTextChat>();
            chat.Create(Clicked, n % 2);
            Chat.Add(chat);
            // The step is the height of the laid out text, not the 120 of its rectangle, so short
            // lines sit close together. Layout height is in pixels: 48 at 2 pixels per unit takes
            // 24, and with the gap of 6 the next line starts 30 lower.
            y -= line.LayoutGenerator.Height / line.PixelsPerUnit + ChatGap;
        }
        // Since y counts down from zero, -y is the height used so far; the extra 10 matches the
        // margin above the first line.
        ChatContent.SizeDelta = new Vector2(ChatWidth, -y + 10);
    }

    private void BuildEffects(SceneObject root)
    {
        Panel(root, "PanelEffects", new Vector2(230, 320), new Vector2(400, 640));
        var y = 300f;
        // Shares y with the method: each call places a text at the current y and then lowers it by
        // the height plus 16. With the default height the samples start at 300, 240, 180 and so
        // on, so the order of the calls is the order on the page.
        UIText Sample(string name, string text, float height = 44)
        {
            var label = AddText(root, "Text_" + name + "cr", text, new Vector2(245, y), new Vector2(370, height), 24, Color.White);
            Effects[name] = label;
            y -= height + 16;
            return label;
        }

        Sample("underline", "下划线 Underline").SceneObject.AddComponent<TextUnderline>();
        var strike = Sample("strike", "删除线 Strike line").SceneObject.AddComponent<TextUnderline>();
        strike.Alignment = TextUnderline.LinePos.中;
        strike.Order = TextUnderline.LineOrder.上方;
        strike.UseCustomColor = true;
        var over = Sample("overline", "上划线 Overline").SceneObject.AddComponent<TextUnderline>();
        over.Alignment = TextUnderline.LinePos.上;
        over.WidthAdd = 16;
        var gradient = Sample("gradient", "渐变色 Gradient").SceneObject.AddComponent<TextGradient>();
        gradient.topColor = new Color(0xff, 0xe0, 0x40);
        gradient.bottomColor = new Color(0xd0, 0x20, 0x20);
        Sample("spacing", "字间距 Spacing").SceneObject.AddComponent<TextSpacing>()._textSpacing = 6;
        var outline = Sample("outline", "描边 Outline").SceneObject.AddComponent<CustomOutLine>();
        outline.effectColor = new Color(0x20, 0x60, 0xff);
        outline.effectDistance = new Vector2(1.5f, 1.5f);

        // Placed by hand beside the samples, so y is not moved. The x is 1040 from the canvas's
        // left edge less half its width, which gives 400.
        var vertical = AddText(root, "Text_verticalcr", "竖排文字\n从右到左", new Vector2(1040 - 640, 300), new Vector2(180, 200), 24, Color.White);
        vertical.SceneObject.AddComponent<TextVertical>();
        Effects["vertical"] = vertical;
    }

    private void Clicked(string command)
    {
        _clicked.Add(command);
        // At the fifth command the oldest one drops out.
        if (_clicked.Count > 4) _clicked.RemoveAt(0);
        if (_status != null) _status.Text = "点击链接 Clicked: " + string.Join("\n", _clicked);
    }

    /// <summary>A text with its top left corner at a point of the canvas (origin at its centre).</summary>
    private static UIText AddText(SceneObject parent, string name, string text, Vector2 topLeft, Vector2 size, int fontSize, Color color)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.Transform.SetParent(parent.Transform, false);
        var rect = o.AddComponent<UIRect>();
        rect.Pivot = new Vector2(0, 1);
        // Directly under the canvas, positions count from its centre. Under any other parent, such
        // as the chat content, they count from the top centre, so y is negative going down.
        rect.AnchorMin = rect.AnchorMax = parent.GetComponent<Canvas>() != null ? new Vector2(0.5f) : new Vector2(0.5f, 1);
        rect.SizeDelta = size;
        rect.AnchoredPosition = topLeft;
        var label = o.AddComponent<UIText>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Takes its top left corner and size as AddText does, but leaves the anchors at the UIRect
    /// default.
    /// </summary>
    private static UIRect Panel(SceneObject parent, string name, Vector2 topLeft, Vector2 size)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.Transform.SetParent(parent.Transform, false);
        var rect = o.AddComponent<UIRect>();
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = size;
        rect.AnchoredPosition = topLeft;
        o.AddComponent<UIImage>().Color = new Color(0x22, 0x2a, 0x3a);
        return rect;
    }
}
