/*
 * Checks the rich text page twice: headless, where a simulated click on a link must change the
 * status line, and in a window, where emotes and underlines must show up at the places the layout
 * reports. The helpers find generated children by name prefix, turn their rectangles into screen
 * points or boxes, and compare or count pixels there. World is shared static state, so it is reset
 * before and after each test.
 */
using System.Numerics;
using Desktop.Scenes;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Resources;
using Framework.UI;

namespace Desktop.Tests.Scenes;

public class RichTextSceneTests : IDisposable
{
    public RichTextSceneTests() => World.Reset();

    public void Dispose() => World.Reset();

    private static Vector2 ScreenCentre(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.GetComponent<UIRect>()!.GetScreenCorners(c);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre.
        return (c[0] + c[2]) / 2;
    }

    private static (float X0, float Y0, float X1, float Y1) ScreenBox(SceneObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.GetComponent<UIRect>()!.GetScreenCorners(c);
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    /// <summary>
    /// Looks at direct children alone and keeps their order, so First() gives the earliest match.
    /// </summary>
    private static List<SceneObject> Children(Component owner, string prefix)
    {
        var t = owner.SceneObject.Transform;
        return Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject).Where(o => o.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void The_page_is_a_desktop_scene_and_its_links_answer_on_the_status_line()
    {
        var backend = new HeadlessBackend(1f / 60f, 1280, 720);
        var driver = new FrameDriver(backend);
        var scene = Assert.IsType<RichTextScene>(SceneCatalog.Find("richtext"));
        scene.Build();
        driver.Step();

        Assert.Equal(RichTextScene.ChatMessages, scene.Chat.Count);
        Assert.Contains(scene.Chat, c => Children(c, "motion3").Any(o => o.GetComponent<ImageFrameAnimation>() != null));
        Assert.Equal(4, Children(scene.Quest!, "motion").Count(o => o.GetComponent<UIImage>() != null));

        var link = Children(scene.Quest!, "link_1").First();
        var at = ScreenCentre(link);
        backend.Pointer.MoveTo(at.X, at.Y);
        backend.Pointer.Press();
        backend.Pointer.Release();
        // Move, press and release are all queued before this frame; the status text is read after
        // the second one.
        driver.Step();
        driver.Step();

        var status = SceneObject.Find("Text_linkcr")!;
        Assert.Equal("点击链接 Clicked: accept_quest", status.GetComponent<UIText>()!.Text);
        // The new status text needs a further frame before its underline children are looked for.
        driver.Step();
        Assert.NotEmpty(Children(status.GetComponent<UIText>()!, "underLine"));
    }

    [DisplayFact]
    public void In_the_window_emotes_and_underlines_are_drawn_where_the_layout_put_them()
    {
        var scene = new RichTextScene();
        // Of builds the scene, saves its second frame and closes the window. World is not reset by
        // it, so the scene's objects can still be asked for their rectangles and matched against
        // the picture.
        var picture = WindowShot.Of(scene);
        var atlas = Texture.Decode(File.ReadAllBytes(Program.ContentPath("ui", "atlas", "chatface.png")));

        // Each emote of the quest shows its sprite's middle pixel at the middle of its rectangle.
        foreach (var emote in Children(scene.Quest!, "motionchatface_"))
        {
            var sprite = emote.GetComponent<UIImage>()!.Sprite!;
            var expected = Pixel(atlas, (int)(sprite.Rect.X + sprite.Rect.Width / 2), (int)(sprite.Rect.Y + sprite.Rect.Height / 2));
            var at = ScreenCentre(emote);
            AssertNear(expected, Pixel(picture, (int)at.X, (int)at.Y), emote.Name);
        }
        // A chat emote likewise.
        var chatEmote = Children(scene.Chat[0], "motion").First();
        var chatSprite = chatEmote.GetComponent<UIImage>()!.Sprite!;
        var chatAt = ScreenCentre(chatEmote);
        AssertNear(Pixel(atlas, (int)(chatSprite.Rect.X + chatSprite.Rect.Width / 2), (int)(chatSprite.Rect.Y + chatSprite.Rect.Height / 2)),
            Pixel(picture, (int)chatAt.X, (int)chatAt.Y), chatEmote.Name);

        // The first link's underline is drawn in the link's colour along its whole bar.
        var bar = ScreenBox(Children(scene.Quest!, "under0").First());
        var linkBlue = new Color(0x66, 0xcc, 0xff);
        Assert.True(Count(picture, bar, linkBlue) >= (bar.X1 - bar.X0) * 0.9f, $"underline at {bar}");
        // The mesh underline bar under its text is one unbroken white row.
        var text = scene.Effects["underline"];
        var line = text.LayoutGenerator.Lines[0];
        Span<Vector2> corners = stackalloc Vector2[4];
        text.Rect.GetScreenCorners(corners);
        var width = text.LayoutGenerator.Width;
        // Layout heights grow upwards and screen rows downwards, so the distance from the
        // rectangle's top is added to the top left corner's row. With YMax and TopY 30 and a line
        // height of 20, the bar is 30 - (30 - 20 - 1) = 21 rows down.
        var barRow = corners[1].Y + (text.Rect.Rect.YMax - (line.TopY - line.Height - 1));
        // One pixel is left off at both ends, which is why the count below is measured against
        // width - 2.
        var meshBar = (corners[1].X + 1, barRow - 0.5f, corners[1].X + width - 1, barRow + 0.5f);
        Assert.True(Count(picture, meshBar, Color.White) >= (width - 2) * 0.9f, $"mesh underline at row {barRow}");
        // Nothing of the quest's blue link colour below the panels.
        Assert.Equal(0, Count(picture, (0, 700, 1280, 720), linkBlue));
    }

    private static Color Pixel(Texture t, int x, int y) => WindowShot.Pixel(t, x, y);

    private static int Count(Texture t, (float X0, float Y0, float X1, float Y1) box, Color near)
    {
        var n = 0;
        // Rows run to the rounded-up bottom edge inclusive, because a thin bar at a fractional
        // height may be drawn on either neighbouring row.
        for (var y = (int)MathF.Floor(box.Y0); y <= (int)MathF.Ceiling(box.Y1) && y < t.Height; y++)
        {
            var rowHit = false;
            for (var x = (int)box.X0; x < (int)box.X1 && x < t.Width; x++)
            {
                if (Distance(Pixel(t, x, y), near) > 16) continue;
                n++;
                rowHit = true;
            }
            // For a box at most two pixels high, counting stops after the first row with a hit, so
            // the result compares with the bar's width and not with a multiple of it.
            if (rowHit && box.Y1 - box.Y0 <= 2) break;
        }
        return n;
    }

    private static int Distance(Color a, Color b) => WindowShot.Distance(a, b);

    private static void AssertNear(Color expected, Color actual, string what) =>
        Assert.True(Distance(expected, actual) <= 12, $"{what}: expected {expected}, got {actual}");
}
