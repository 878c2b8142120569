/*
 * Operates the widget gallery as a user would, with pointer moves and presses at fixed positions
 * in a 1280 by 720 screen. Headless builds the scene on a backend without a window and steps it
 * once; the tests then send input, step frames and read the result from objects found by path.
 * Covered are buttons, sound, nested scrolling, toggles and the joystick. The last test draws the
 * gallery in a real window and checks its pixels, with help from WindowShot.
 */
using System.Numerics;
using Desktop.Scenes;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

namespace Desktop.Tests.Scenes;

public class GalleryTests
{
    /// <summary>
    /// Runs before each test, so objects left by an earlier one cannot be found by path or take the
    /// input.
    /// </summary>
    public GalleryTests() => World.Reset();

    private static (HeadlessBackend Backend, FrameDriver Driver, GalleryScene Scene) Headless()
    {
        var backend = new HeadlessBackend(1f / 60f, 1280, 720);
        var driver = new FrameDriver(backend);
        var scene = new GalleryScene();
        scene.Build();
        // The first frame runs before any input is sent, so that the tests start from a gallery
        // that has been updated once.
        driver.Step();
        return (backend, driver, scene);
    }

    private static string Status() =>
        SceneObject.FindByPath("UIRoot/Gallery/PanelButtons/Text_statuscr/Text")!.GetComponent<UIText>()!.Text;

    /// <summary>
    /// Press and release both happen before a frame is stepped, so the click must be noticed
    /// although no frame ever sees the pointer held. The second step leaves time for what the click
    /// changed.
    /// </summary>
    private static void Tap(HeadlessBackend backend, FrameDriver driver, float x, float y)
    {
        backend.Pointer.MoveTo(x, y);
        backend.Pointer.Press();
        backend.Pointer.Release();
        driver.Step();
        driver.Step();
    }

    [Fact]
    public void The_gallery_is_found_by_name_among_the_desktop_scenes()
    {
        Assert.IsType<GalleryScene>(SceneCatalog.Find("gallery"));
    }

    [Fact]
    public void Buttons_answer_in_the_status_panel_and_the_greyed_one_does_not()
    {
        var (backend, driver, _) = Headless();

        Tap(backend, driver, 100, 180);   // 确定 OK
        Tap(backend, driver, 100, 242);   // the greyed button
        Tap(backend, driver, 300, 180);   // 取消 Cancel

        // Each click adds one line in order, so a reaction from the greyed button would appear
        // between these two.
        Assert.Equal("确定 OK: clicked\n取消 Cancel: clicked", Status());
    }

    [Fact]
    public void A_button_click_plays_the_click_event_of_the_gallerys_bank()
    {
        var (backend, driver, _) = Headless();

        backend.Pointer.MoveTo(100, 180);
        backend.Pointer.Press();
        backend.Pointer.Release();
        // Checked before the frame that handles the click, so the bank was loaded with the gallery
        // and not by the click.
        Assert.Single(AudioSystem.LoadedBanks);
        driver.Step();
        driver.Step();

        var click = Assert.Single(AudioSystem.LiveInstances);
        Assert.Equal("event:/ui/click", click.Event.Path);
        Assert.Equal(AudioPlayState.Playing, click.State);
        // Ten frames at 1/60 second are about 0.17 seconds, enough for the short sound to end and
        // its instance to go.
        for (var i = 0; i < 10; i++) driver.Step();
        Assert.Empty(AudioSystem.LiveInstances);
    }

    [Fact]
    public void The_nested_lists_scroll_vertically_inside_the_pager_and_the_pager_turns_sideways()
    {
        var (backend, driver, _) = Headless();
        var items = SceneObject.FindByPath("UIRoot/Gallery/PanelList/Pager/Pages/Page0/List/Items")!.GetComponent<UIRect>()!;
        var pages = SceneObject.FindByPath("UIRoot/Gallery/PanelList/Pager/Pages")!.GetComponent<UIRect>()!;
        var pointer = backend.Pointer;

        pointer.MoveTo(640, 500);
        pointer.Press();
        // Ten moves from 490 to 310, a drag of 190 pixels in all. The single pixel sideways keeps
        // it from being perfectly straight, and the pager must still not react.
        for (var y = 490; y >= 300; y -= 20) pointer.MoveTo(641, y);
        pointer.Release();
        for (var i = 0; i < 40; i++) driver.Step();
        // The limit is below the 190 pixels dragged, since the exact resting place is not the
        // point here.
        Assert.True(items.AnchoredPosition.Y > 150, $"the list moved to {items.AnchoredPosition}");
        // Exactly zero: the vertical drag belongs to the list alone, and the pager around it must
        // not take any of it.
        Assert.Equal(0, pages.AnchoredPosition.X);

        pointer.MoveTo(780, 400);
        pointer.Press();
        // Ten moves from 770 to 500, so 280 pixels to the left, again with one pixel of drift in
        // the other direction.
        for (var x = 770; x >= 500; x -= 30) pointer.MoveTo(x, 401);
        pointer.Release();
        for (var i = 0; i < 10; i++) driver.Step();
        Assert.True(pages.AnchoredPosition.X < -100, $"the pager moved to {pages.AnchoredPosition}");
    }

    [Fact]
    public void The_music_sound_and_shake_toggles_turn_on_and_off_each_by_itself()
    {
        var (backend, driver, _) = Headless();
        bool On(string name) => SceneObject.FindByPath("UIRoot/Gallery/PanelButtons/Toggles/" + name)!.GetComponent<Engine.UI.Widgets.UIToggle>()!.IsOn;

        Tap(backend, driver, 230, 364);   // sound on
        Tap(backend, driver, 352, 364);   // shake on
        // Music was not tapped and is on, so it starts on while the other two start off.
        Assert.Equal((true, true, true), (On("tog_musiccr"), On("tog_soundcr"), On("tog_shakecr")));

        Tap(backend, driver, 108, 364);   // music off
        Assert.Equal((false, true, true), (On("tog_musiccr"), On("tog_soundcr"), On("tog_shakecr")));
        // Only the end is compared, because the two earlier taps have already written to the
        // status panel.
        Assert.EndsWith("开关 Toggle: 音乐 Music off", Status());
    }

    [Fact]
    public void The_joystick_reports_its_direction()
    {
        var (backend, driver, _) = Headless();
        var label = SceneObject.FindByPath("UIRoot/Gallery/PanelText/Text_directioncr")!.GetComponent<UIText>()!;
        var pointer = backend.Pointer;

        pointer.MoveTo(1050, 500);
        pointer.Press();
        pointer.MoveTo(1070, 500);
        // The pointer ends 150 pixels right of the press, yet the direction reads 1.00, so it is
        // limited to length one. The pointer is not released, because the test reads the direction
        // while the stick is held.
        pointer.MoveTo(1200, 500);
        for (var i = 0; i < 4; i++) driver.Step();

        Assert.Equal("方向 Direction (1.00, 0.00)", label.Text);
    }

    [DisplayFact]
    public void In_the_window_the_gallery_draws_its_buttons_and_texts()
    {
        var picture = WindowShot.Of(new GalleryScene());
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The OK button is solid #3a7bd5 left of its caption; the greyed one is its brightness in grey.
        AssertNear(new Color(0x3a, 0x7b, 0xd5), Pixel(picture, 62, 168));
        // The grey is the weighted brightness of #3a7bd5: 0.299 × 58 + 0.587 × 123 + 0.114 × 213
        // is about 114.
        AssertNear(new Color(114, 114, 114), Pixel(picture, 62, 230));
        // The title's glyphs draw in its colour (#ffd66b) inside its rectangle, and nothing of it below the panels.
        Assert.True(Count(picture, 30, 18, 900, 44, new Color(0xff, 0xd6, 0x6b)) > 300);
        // Searches rows 700 to 719, the last twenty of the picture.
        Assert.Equal(0, Count(picture, 30, 700, 1200, 20, new Color(0xff, 0xd6, 0x6b)));
    }

    private static Color Pixel(Texture t, int x, int y) => WindowShot.Pixel(t, x, y);

    /// <summary>
    /// Counts pixels within 12 of the given colour in the rectangle from x0, y0 up to but not
    /// including x0 + w, y0 + h. The rectangle must lie inside the picture. Glyph edges that blend
    /// further into the background are not counted.
    /// </summary>
    private static int Count(Texture t, int x0, int y0, int w, int h, Color near)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
                if (Distance(Pixel(t, x, y), near) <= 12) n++;
        return n;
    }

    private static int Distance(Color a, Color b) => WindowShot.Distance(a, b);

    /// <summary>
    /// Allows a distance of 3, tighter than the 12 in Count, because it is used on solid areas with
    /// no blended edges.
    /// </summary>
    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(Distance(expected, actual) <= 3, $"expected {expected}, got {actual}");
}
