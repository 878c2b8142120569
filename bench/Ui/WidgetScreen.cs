/*
 * Builds the fixed scene that the frame benchmark draws, from the top down: canvas, button grid,
 * then the scroll view with its list. Build hands back the parts a benchmark changes between
 * frames, namely the list content to move and the grid's labels to rewrite. The count of 500 is
 * 150 buttons, 150 labels, 100 icons and 100 item texts; the containers come on top. Below the
 * canvas, each object comes from Box, which parents it under a transform that must already exist.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Widgets;

/// <summary>
/// A screen of 500 widgets on one canvas: 150 sliced buttons with 150 labels in
/// a grid, and a masked scroll list of 100 items (an icon and a text each).
/// </summary>
internal static class WidgetScreen
{
    public const int GridButtons = 150;
    public const int ListItems = 100;

    public static (Canvas Canvas, UIRect ListContent, List<UIText> Labels) Build()
    {
        var content = Desktop.Program.ContentPath();
        UIText.DefaultFont ??= FontAsset.FromFile(Path.Combine(content, "fonts", "gamefont.ttf"));
        var assets = new FolderAssets(content);
        Sprite Sprite(string name) => (Sprite)assets.Find("ui/atlas/gallery.atlas.json#" + name, typeof(Sprite))!;

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var grid = Box(canvas.Transform, "Grid", new Vector2(-200, 0), new Vector2(840, 700));
        // Ten cells across take 10 * 80 + 9 * 4 = 836 of the 840 units and fifteen rows take 15 *
        // 40 + 14 * 4 = 656 of the 700, so the 150 buttons fit the box.
        var layout = grid.SceneObject.AddComponent<UIGridLayout>();
        layout.CellSize = new Vector2(80, 40);
        layout.Spacing = new Vector2(4, 4);
        var labels = new List<UIText>();
        for (var i = 0; i < GridButtons; i++)
        {
            var button = Box(grid.Transform, "btn" + i, Vector2.Zero, Vector2.Zero);
            var image = button.SceneObject.AddComponent<UIImage>();
            image.Sprite = Sprite("button");
            image.Type = UIImageType.Sliced;
            // The red channel cycles through 40, 80, 120, 160 and 200, which stays within a byte.
            image.Color = new Color((byte)(40 + i % 5 * 40), 120, 210);
            button.SceneObject.AddComponent<UIButton>();
            var label = Box(button.Transform, "Text", Vector2.Zero, Vector2.Zero);
            label.Stretch();
            var text = label.SceneObject.AddComponent<UIText>();
            text.Text = i % 2 == 0 ? $"按钮 {i}" : $"Button {i}";
            text.FontSize = 14;
            text.Alignment = UIAlignment.MiddleCenter;
            labels.Add(text);
        }

        var view = Box(canvas.Transform, "List", new Vector2(440, 0), new Vector2(360, 700));
        view.SceneObject.AddComponent<UIImage>().Sprite = Sprite("panel");
        view.SceneObject.AddComponent<UIRectMask>();
        var list = Box(view.Transform, "Content", Vector2.Zero, new Vector2(0, 0));
        // Anchored to the view's top edge with its pivot there, the content takes the view's width
        // and grows downward.
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = new Vector2(1, 1);
        list.Pivot = new Vector2(0.5f, 1);
        var column = list.SceneObject.AddComponent<UIListLayout>();
        column.Spacing = 6;
        column.ForceExpandWidth = true;
        column.ControlChildHeight = false;
        // The content starts with no height and gets it from its items: 100 * 48 + 99 * 6 = 5394
        // units against a view of 700, so there is plenty to scroll.
        list.SceneObject.AddComponent<UISizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.SceneObject.AddComponent<UIScrollView>();
        scroll.Content = list;
        scroll.Horizontal = false;
        for (var i = 0; i < ListItems; i++)
        {
            var item = Box(list.Transform, "item" + i, Vector2.Zero, new Vector2(0, 48));
            var icon = Box(item.Transform, "Icon", new Vector2(-150, 0), new Vector2(36, 36));
            icon.SceneObject.AddComponent<UIImage>().Sprite = Sprite("star");
            var name = Box(item.Transform, "Text", new Vector2(30, 0), new Vector2(280, 40));
            var text = name.SceneObject.AddComponent<UIText>();
            text.Text = $"第 {i + 1} 项 List item {i + 1}";
            text.FontSize = 18;
            text.Alignment = UIAlignment.MiddleLeft;
        }
        return (canvas, list, labels);
    }

    private static UIRect Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var r = o.AddComponent<UIRect>();
        r.AnchoredPosition = at;
        r.SizeDelta = size;
        return r;
    }
}
