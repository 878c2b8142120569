using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Text;
using Framework.Resources;
using Framework.Tests.Support;
using Framework.UI;

namespace Framework.Tests.UI.RichText;

/// <summary>
/// Texts in the game font on the 800 x 600 canvas, and sprite atlases made of
/// plain pictures of known sizes: "t" for the rich text, "chatface" for chat.
/// Console lines (the error log) are heard.
/// </summary>
public abstract class RichTextFixture : UIFixture
{
    private static FontAsset? s_font;

    protected RichTextFixture()
    {
        AtlasUtil._atlasDic.Clear();
        Atlas("t", ("a", 20, 20), ("wide", 60, 20), ("tall40", 20, 40), ("tall60", 30, 60), ("line", 4, 2));
        Atlas("chatface", ("01", 24, 24), ("3101", 24, 24), ("31_01", 24, 24), ("31_02", 24, 24), ("31_03", 24, 24), ("tall", 20, 60));
    }

    protected LaunchSettingsScope Scope { get; } = new();

    protected static FontAsset Font => s_font ??= FontAsset.FromFile(RepositoryFiles.PathOf("content", "fonts", "gamefont.ttf"));

    public override void Dispose()
    {
        AtlasUtil._atlasDic.Clear();
        Scope.Dispose();
        base.Dispose();
    }

    /// <summary>An atlas of solid pictures, one per sprite, each a distinct grey.</summary>
    protected static void Atlas(string name, params (string Sprite, int W, int H)[] sprites)
    {
        var table = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var shade = 40;
        foreach (var (sprite, w, h) in sprites)
        {
            var texture = Texture.Solid(w, h, new Color((byte)shade, 200, 90), sprite);
            table[sprite] = Sprite.Whole(texture, sprite);
            shade += 20;
        }
        AtlasUtil._atlasDic[name] = table;
    }

    /// <summary>A text of the given size, top left pivot, at the canvas centre.</summary>
    protected UIText Text(string markup, float width, float height = 400, int fontSize = 20, Vector2? pivot = null)
    {
        var rect = Box("Text_msgcr", Vector2.Zero, new Vector2(width, height), image: false);
        rect.Pivot = pivot ?? new Vector2(0, 1);
        var text = rect.SceneObject.AddComponent<UIText>();
        text.Font = Font;
        text.FontSize = fontSize;
        text.Text = markup;
        return text;
    }

    /// <summary>Width in layout units of a string in the text's settings, on one line.</summary>
    protected static float WidthOf(UIText text, string s) =>
        new TextLayout().GetPreferredWidth(s, text.GetLayoutSettings(text.Rect.Rect.Size));

    /// <summary>Narrows the text so that <paramref name="head"/> fits with half the run of an emote so wide after it: the layout splits the run.</summary>
    protected static void SplitAfter(UIText text, string head, float spriteWidth)
    {
        var underscore = WidthOf(text, "_");
        var run = (int)MathF.Ceiling(spriteWidth / underscore);
        text.Rect.SizeDelta = new Vector2(WidthOf(text, head) + run / 2 * underscore + 1, 400);
    }

    protected static TextLayout LayoutOf(UIText text)
    {
        var layout = new TextLayout();
        layout.Populate(text.Text, text.GetLayoutSettings(text.Rect.Rect.Size));
        return layout;
    }

    protected static List<SceneObject> Children(UIText text, string namePrefix)
    {
        var found = new List<SceneObject>();
        var t = text.SceneObject.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).SceneObject;
            if (o.Name.StartsWith(namePrefix, StringComparison.Ordinal) && !o.IsDestroyPending) found.Add(o);
        }
        return found;
    }

    /// <summary>A child's rectangle in the text's space: left, bottom, right, top.</summary>
    protected static (float Left, float Bottom, float Right, float Top) Edges(SceneObject child)
    {
        var rect = child.GetComponent<UIRect>()!;
        var at = rect.PivotInParent;
        var r = rect.Rect;
        return (at.X + r.XMin, at.Y + r.YMin, at.X + r.XMax, at.Y + r.YMax);
    }

    /// <summary>The centre of a child in canvas space, for tapping it.</summary>
    protected static Vector2 CentreOnCanvas(SceneObject child, UIText text)
    {
        var (l, b, r, t) = Edges(child);
        return text.Rect.PivotInParent + new Vector2((l + r) / 2, (b + t) / 2);
    }

    protected IEnumerable<string> Errors => Scope.Console.Where(l => l.Channel == Engine.Diagnostics.ConsoleChannel.Error).Select(l => l.Text);
}
