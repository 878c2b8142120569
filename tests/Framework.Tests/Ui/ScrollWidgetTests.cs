/*
 * Drives two scroll widgets with simulated pointer gestures in a headless world and checks where
 * they put their content and what they report. The first test class builds a ScrollCircle joystick
 * and records its callbacks in two lists and a counter. The second nests a vertical VMScrollRect
 * in a horizontal UIScrollView to see which of them takes a drag. Gesture points are canvas
 * coordinates that ScreenOf turns into screen ones, and pointer input is seen only as frames are
 * stepped. Expected distances count from the movement that starts the drag, not from the press.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.Widgets;
using Framework.UI;

namespace Framework.Tests.UI;

/// <summary>
/// xUnit builds a new instance for each test, so the recorders below start empty and no
/// half-finished drag carries over.
/// </summary>
public class ScrollCircleTests : UIFixture
{
    private readonly ScrollCircle _stick;
    private readonly UIRect _knob;
    private readonly SceneObject _background;
    /// <summary>
    /// Keeps the callback values in order, so a test can also prove that nothing was reported
    /// twice.
    /// </summary>
    private readonly List<Vector2> _directions = new();
    private readonly List<(float Seconds, float Travel)> _ends = new();
    private int _clicks;

    // A 400 x 400 joystick area; a 200 wide background and a knob, both hidden until a drag.
    public ScrollCircleTests()
    {
        var area = Box("joystick", Vector2.Zero, new Vector2(400, 400));
        _background = Box(area.Transform, "bg", Vector2.Zero, new Vector2(200, 200)).SceneObject;
        _knob = Box(area.Transform, "knob", Vector2.Zero, new Vector2(60, 60));
        _background.SetActive(false);
        _knob.SceneObject.SetActive(false);
        _stick = area.SceneObject.AddComponent<ScrollCircle>();
        // Without inertia or bounds on the movement, the expected positions can be worked out from
        // the pointer alone.
        _stick.MovementType = ScrollMovement.Unrestricted;
        _stick.Inertia = false;
        // The 5 is the dead zone; the 0 gives no radius, so Init derives one from the background.
        _stick.Init(_background, _knob.SceneObject, 5, 0);
        _stick.SetChangeCallback(_directions.Add);
        _stick.SetClickAction(() => _clicks++);
        _stick.SetDragEndAction((s, y) => _ends.Add((s, y)));
    }

    /// <summary>
    /// The frame stepped here lets the press be seen at this point before a later MoveTo changes
    /// the position.
    /// </summary>
    private void Press(Vector2 at)
    {
        Backend.Pointer.MoveTo(ScreenOf(at));
        Backend.Pointer.Press();
        Steps(1);
    }

    private void MoveTo(Vector2 at)
    {
        Backend.Pointer.MoveTo(ScreenOf(at));
        Steps(1);
    }

    [Fact]
    public void Init_with_no_radius_takes_half_the_background_width()
    {
        Assert.Equal(100, _stick.Radius);
        Assert.Same(_knob, _stick.Content);
        // Reads a private field by name: if the field is renamed, GetField returns null and the
        // next line throws.
        var field = typeof(ScrollCircle).GetField("_defaultVector2", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        Assert.Equal(new Vector2(200, 200), field.GetValue(_stick));
    }

    [Fact]
    public void A_drag_far_to_the_right_keeps_the_knob_on_the_circle_facing_right()
    {
        Press(new Vector2(-50, 20));
        MoveTo(new Vector2(-30, 20));
        // The pointer is 280 right of the drag's start at (-30, 20), well past the radius of 100,
        // so the knob must stop at x = -30 + 100 = 70.
        MoveTo(new Vector2(250, 20));

        Assert.True(_stick.IsDragging);
        Assert.True(_background.ActiveSelf && _knob.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(-50 + 20, 20), _background.GetComponent<UIRect>()!.AnchoredPosition);
        // The drag began at the first movement past the threshold: (-30, 20).
        Assert.Equal(new Vector2(-30 + 100, 20), _knob.AnchoredPosition);
        Assert.Equal(new Vector2(1, 0), _directions[^1]);
        // This is a turn of -90 degrees about z, which takes the knob's up direction to the right.
        Assert.Equal(new Quaternion(0, 0, -MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), _knob.Transform.LocalRotation, new QuaternionNear());
    }

    [Fact]
    public void A_drag_straight_down_faces_down_and_holding_still_reports_nothing_more()
    {
        Press(new Vector2(0, 50));
        MoveTo(new Vector2(0, 30));
        MoveTo(new Vector2(0, -20));
        // Five frames with a still pointer must add no entry to the list checked below.
        Steps(5);

        // The drag's first report is its first direction: none yet at the frame it begins.
        Assert.Equal([Vector2.Zero, new Vector2(0, -1)], _directions);
        // Turning a vector avoids comparing quaternions, where a half turn can be written with
        // either sign.
        var z = Vector3.Transform(new Vector3(0f, 1f, 0f), _knob.Transform.LocalRotation);
        Assert.True(Vector3.Distance(z, new Vector3(0f, -1f, 0f)) < 1e-4f, $"rotated up is {z}");
    }

    [Fact]
    public void Back_within_the_dead_zone_reports_zero_once_and_the_end_of_the_drag_reports_zero_and_its_travel()
    {
        Press(new Vector2(0, 0));
        MoveTo(new Vector2(0, 20));
        MoveTo(new Vector2(0, 60));
        // The offset from the start (0, 20) is (3, 2), about 3.6 long and so under the dead zone
        // of 5.
        MoveTo(new Vector2(3, 22));
        Steps(3);
        Backend.Pointer.Release();
        Steps(1);

        // Begun at (0, 20): none yet, up, back in the dead zone, and the end of the drag.
        Assert.Equal([Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero], _directions);
        Assert.False(_stick.IsDragging);
        Assert.False(_background.ActiveSelf || _knob.SceneObject.ActiveSelf);
        var (seconds, travel) = Assert.Single(_ends);
        // At 0.01 seconds a frame, the release is seen six frames after the drag begins; the range
        // accepts five or six frames, with room for float error.
        Assert.InRange(seconds, 0.049f, 0.061f);
        // Travel is the vertical part only: 22 - 20 = 2, without the 3 moved sideways.
        Assert.Equal(2, travel, 0.001f);
    }

    [Fact]
    public void The_knob_follows_the_pointer_when_the_area_is_pivoted_at_its_corner_and_the_knob_anchored_at_its_centre()
    {
        // The joystick from the constructor covers the same part of the canvas, so it is switched
        // off to leave the pointer to the new one.
        _stick.SceneObject.SetActive(false);
        var area = Box("corner-pivoted", Vector2.Zero, new Vector2(360, 260));
        area.Pivot = new Vector2(0, 1);
        // With its pivot at the top left, a 360 x 260 area placed here is still centred on the
        // canvas, so only the pivot differs from the usual setup.
        area.AnchoredPosition = new Vector2(-180, 130);
        var background = Box(area.Transform, "bg", Vector2.Zero, new Vector2(160, 160));
        var knob = Box(area.Transform, "knob", Vector2.Zero, new Vector2(64, 64));
        background.SceneObject.SetActive(false);
        knob.SceneObject.SetActive(false);
        var stick = area.SceneObject.AddComponent<ScrollCircle>();
        stick.MovementType = ScrollMovement.Unrestricted;
        stick.Inertia = false;
        stick.Init(background.SceneObject, knob.SceneObject, 4, 0);

        Press(new Vector2(-100, -40));
        MoveTo(new Vector2(-80, -40));
        // The offset (20, 10) is about 22 long, inside the radius of 80, so the knob should sit
        // exactly under the pointer.
        MoveTo(new Vector2(-60, -30));

        Assert.True(stick.IsDragging);
        Assert.Equal(ScreenOf(new Vector2(-80, -40)), ScreenCentre(background), new VectorNear());
        Assert.Equal(ScreenOf(new Vector2(-60, -30)), ScreenCentre(knob), new VectorNear());
    }

    private static Vector2 ScreenCentre(UIRect rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        // Corners 0 and 2 are taken as opposite ones, so their mean is the centre whatever the
        // pivot.
        return (corners[0] + corners[2]) / 2;
    }

    private sealed class VectorNear : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Values that are equal within a tolerance must share a hash code, and a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_tap_is_a_click_but_a_release_ending_a_drag_is_not()
    {
        Tap(new Vector2(10, 10));
        Assert.Equal(1, _clicks);

        Press(new Vector2(0, 0));
        MoveTo(new Vector2(0, 30));
        Backend.Pointer.Release();
        Steps(1);
        Assert.Equal(1, _clicks);
    }

    private sealed class QuaternionNear : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// q and -q are the same rotation, hence the absolute value. The limit allows about half a
        /// degree of difference.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
        public int GetHashCode(Quaternion q) => 0;
    }
}

public class VMScrollRectTests : UIFixture
{
    private readonly UIScrollView _pager;
    private readonly VMScrollRect _list;
    private readonly UIRect _pages;
    private readonly UIRect _items;

    // A horizontal pager of 600 x 300 whose wide content holds a vertical list of tall content.
    public VMScrollRectTests()
    {
        var pagerRect = Box("pager", Vector2.Zero, new Vector2(600, 300));
        _pages = Box(pagerRect.Transform, "pages", Vector2.Zero, new Vector2(1800, 300), image: false);
        _pager = pagerRect.SceneObject.AddComponent<UIScrollView>();
        _pager.Content = _pages;
        _pager.Vertical = false;
        _pager.MovementType = ScrollMovement.Unrestricted;
        _pager.Inertia = false;

        var listRect = Box(_pages.Transform, "list", Vector2.Zero, new Vector2(600, 300));
        _items = Box(listRect.Transform, "items", Vector2.Zero, new Vector2(600, 3000), image: false);
        _list = listRect.SceneObject.AddComponent<VMScrollRect>();
        _list.Content = _items;
        _list.Horizontal = false;
        _list.MovementType = ScrollMovement.Unrestricted;
        _list.Inertia = false;
        _list.IsVertical = true;
        // Gives the list the pager to which it hands drags that run across its own axis.
        _list.SetParentScroll(_pager);
    }

    /// <summary>
    /// Queues the whole gesture before any frame runs. Three points need four frames: the press at
    /// the first, two moves and the release.
    /// </summary>
    private void Drag(params Vector2[] path)
    {
        Backend.Pointer.MoveTo(ScreenOf(path[0]));
        Backend.Pointer.Press();
        foreach (var p in path.Skip(1)) Backend.Pointer.MoveTo(ScreenOf(p));
        Backend.Pointer.Release();
        Steps(path.Length + 1);
    }

    [Fact]
    public void A_mostly_vertical_drag_scrolls_the_list_and_a_mostly_horizontal_one_the_pager()
    {
        // The drag starts at (4, 20), mostly vertical, so the list moves by 60 - 20 = 40.
        Drag(new Vector2(0, 0), new Vector2(4, 20), new Vector2(8, 60));
        Assert.Equal(new Vector2(0, 40), _items.AnchoredPosition);
        Assert.Equal(Vector2.Zero, _pages.AnchoredPosition);

        // The drag starts at (-20, 4), so the pager moves by -70 + 20 = -50 and the list keeps its
        // earlier 40.
        Drag(new Vector2(0, 0), new Vector2(-20, 4), new Vector2(-70, 8));
        Assert.Equal(new Vector2(0, 40), _items.AnchoredPosition);
        Assert.Equal(new Vector2(-50, 0), _pages.AnchoredPosition);
    }

    [Fact]
    public void A_view_with_no_axis_set_is_horizontal_and_keeps_a_drag_with_equal_components()
    {
        // IsVertical is set apart from the Horizontal and Vertical switches, so all three must
        // change to turn the list sideways.
        _list.IsVertical = false;
        _list.Horizontal = true;
        _list.Vertical = false;
        // Equal components are the tie case: the list keeps the drag and moves 45 - 15 = 30 along
        // x only.
        Drag(new Vector2(0, 0), new Vector2(15, 15), new Vector2(45, 45));

        Assert.True(_list.IsHorizontal);
        Assert.False(_list.IsVertical);
        Assert.Equal(new Vector2(30, 0), _items.AnchoredPosition);
        Assert.Equal(Vector2.Zero, _pages.AnchoredPosition);
    }
}
