using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Text;
using Framework.Host;

namespace Desktop;

/// <summary>
/// Development aid: the last script error, with its Lua traceback, on a dark red
/// panel over the top of the window, with how many errors came so far. It sits
/// above everything and takes no pointer input, so the game stays usable.
/// Hidden until the first error.
/// </summary>
public sealed class ScriptErrorOverlay : Component
{
    public const string ObjectName = "ScriptErrorOverlay";

    /// <summary>The panel's colour, which window tests look for.</summary>
    public static readonly Color PanelColor = new(110, 16, 24, 230);

    private const int MaxLines = 24;
    private ScriptErrorWatch? _watch;
    private SceneObject? _panel;
    private UIText? _text;
    private int _shown;

    /// <summary>Puts the overlay into the scene; it lives across scene loads.</summary>
    public static ScriptErrorOverlay Show(ScriptErrorWatch watch)
    {
        var root = new SceneObject(ObjectName) { Layer = Layers.UI };
        SceneObject.KeepAlive(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = int.MaxValue;
        canvas.Raycasting = false;
        var overlay = root.AddComponent<ScriptErrorOverlay>();
        overlay._watch = watch;
        overlay.Build(root.Transform);
        return overlay;
    }

    private void Build(Transform root)
    {
        _panel = new SceneObject("Panel") { Layer = Layers.UI };
        _panel.Transform.SetParent(root, false);
        var panelRect = _panel.AddComponent<UIRect>();
        panelRect.AnchorMin = new Vector2(0, 0.35f);
        panelRect.AnchorMax = Vector2.One;
        panelRect.OffsetMin = panelRect.OffsetMax = Vector2.Zero;
        var image = _panel.AddComponent<UIImage>();
        image.Color = PanelColor;
        image.RaycastTarget = false;

        var textObject = new SceneObject("Text") { Layer = Layers.UI };
        textObject.Transform.SetParent(_panel.Transform, false);
        var textRect = textObject.AddComponent<UIRect>();
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.OffsetMin = new Vector2(16, 12);
        textRect.OffsetMax = new Vector2(-16, -12);
        _text = textObject.AddComponent<UIText>();
        _text.Font = UIText.DefaultFont ?? Label.DefaultFont;
        _text.FontSize = 16;
        _text.Color = Color.White;
        _text.Alignment = UIAlignment.UpperLeft;
        _text.HorizontalOverflow = HorizontalWrap.Wrap;
        _text.VerticalOverflow = VerticalWrap.Truncate;
        _text.RaycastTarget = false;
        _panel.SetActive(false);
    }

    protected override void OnFrame()
    {
        var watch = _watch;
        if (watch == null || _panel == null || _text == null) return;
        var count = watch.Count;
        if (count == _shown || watch.Last is not { } last) return;
        _shown = count;
        var lines = last.Replace("\t", "    ").Split('\n');
        var body = string.Join("\n", lines.Take(MaxLines)) + (lines.Length > MaxLines ? "\n..." : "");
        _text.Text = $"Script error ({count} so far; the console has each one once)\n{body}";
        _panel.SetActive(true);
    }
}
