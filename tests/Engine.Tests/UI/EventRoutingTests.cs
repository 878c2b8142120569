/*
 * Tests how pointer input finds its way to UI objects: hit order, clicks, hover, drags, drops,
 * scrolling and selection. Each test places boxes on the scene's canvas, scripts the headless
 * backend's pointer, steps frames so that the input is played, and then reads a log. Button logs
 * clicks only, while Target attaches a Recorder that logs every pointer and selection event. Box
 * positions are canvas units measured from the centre, and ScreenOf turns them into the screen
 * points the pointer needs.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

public class EventRoutingTests
{
    private readonly UIScene _scene = new();

    /// <summary>
    /// Pass the log of an earlier button to record clicks on both in one order. The image is what
    /// the raycast hits, and without a parent the box goes on the scene's canvas.
    /// </summary>
    private (UIButton Button, List<string> Log) Button(string name, Vector2 center, Vector2 size, List<string>? log = null, Transform? parent = null)
    {
        log ??= new List<string>();
        var rect = UIScene.Box(parent ?? _scene.Canvas.Transform, name, center, size);
        rect.SceneObject.AddComponent<UIImage>();
        var button = rect.SceneObject.AddComponent<UIButton>();
        button.OnClick.AddListener(() => log.Add(name));
        return (button, log);
    }

    [Fact]
    public void The_topmost_raycast_target_gets_the_click()
    {
        var (_, log) = Button("under", Vector2.Zero, new Vector2(200, 200));
        Button("over", new Vector2(50, 0), new Vector2(100, 100), log);

        // This point is inside both boxes, as "over" spans 0 to 100 across; the next tap, at -60,
        // is inside "under" only.
        _scene.Tap(new Vector2(60, 10));
        _scene.Tap(new Vector2(-60, 10));

        Assert.Equal(["over", "under"], log);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click()
    {
        var (_, log) = Button("quick", Vector2.Zero, new Vector2(100, 100));
        var pointer = _scene.Backend.Pointer;
        pointer.MoveTo(_scene.ScreenOf(new Vector2(10, 10)));

        pointer.Click();
        // A single step has to see both the press and the release, and the button must not stay
        // held afterwards.
        _scene.Steps(1);
        Assert.Equal(["quick"], log);
        Assert.False(Engine.Input.Pointer.IsHeld(Engine.Input.PointerButton.Left));

        // Two quick clicks on two frames are two clicks; a frame without input adds none.
        pointer.Click();
        pointer.Click();
        // Scripted clicks are queued and played one per frame, so three steps cover both clicks
        // and one frame without input.
        _scene.Steps(3);
        Assert.Equal(["quick", "quick", "quick"], log);
    }

    [Fact]
    public void A_graphic_that_is_no_raycast_target_lets_the_click_through_to_what_is_below()
    {
        var (_, log) = Button("under", Vector2.Zero, new Vector2(200, 200));
        var (over, _) = Button("over", Vector2.Zero, new Vector2(100, 100), log);
        // "over" was added later and covers the centre, so only this flag lets the tap reach
        // "under".
        over.SceneObject.GetComponent<UIImage>()!.RaycastTarget = false;

        _scene.Tap(Vector2.Zero);

        Assert.Equal(["under"], log);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_and_a_blocking_group_stops_raycasts()
    {
        var (_, log) = Button("low", Vector2.Zero, new Vector2(100, 100));
        var high = new SceneObject("High").AddComponent<Canvas>();
        high.SortOrder = 5;
        var (highButton, _) = Button("high", Vector2.Zero, new Vector2(100, 100), log, high.Transform);

        _scene.Tap(Vector2.Zero);
        // With BlocksRaycasts off, the group takes the whole high canvas out of hit testing, so
        // the second tap lands on "low" although the high button is still active.
        high.SceneObject.AddComponent<UICanvasGroup>().BlocksRaycasts = false;
        _scene.Tap(Vector2.Zero);

        Assert.Equal(["high", "low"], log);
        Assert.True(highButton.IsActiveAndEnabled);
    }

    [Fact]
    public void A_transform_turned_after_the_first_frame_is_hit_where_it_now_is()
    {
        var (button, log) = Button("bar", Vector2.Zero, new Vector2(300, 20));
        // Runs a frame with the unturned box first, so a hit area remembered from it would show up
        // as a wrong result.
        _scene.Steps(1);
        // A quarter turn makes the 300 by 20 bar 20 wide and 300 high: (100, 0) now misses it and
        // (0, 100) hits.
        button.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        _scene.Steps(1);

        _scene.Tap(new Vector2(100, 0));
        _scene.Tap(new Vector2(0, 100));

        Assert.Equal(["bar"], log);
    }

    [Fact]
    public void A_camera_canvas_fills_its_camera_area_and_its_events_carry_the_camera()
    {
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        // The values are x, y, width and height as fractions of the screen, so this is the right
        // half.
        camera.Viewport = new Vector4(0.5f, 0, 0.5f, 1);
        var canvas = new SceneObject("CameraCanvas").AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.Camera = camera;
        canvas.SortOrder = 1;
        var target = Target("t", Vector2.Zero, new Vector2(100, 100), canvas.Transform);
        var pointer = _scene.Backend.Pointer;

        // The right half of the 800 x 600 screen: its centre is at (600, 300).
        pointer.MoveTo(600, 300);
        pointer.Press();
        pointer.Release();
        _scene.Steps(2);

        // Half of the 800 pixel width and the full height.
        Assert.Equal(new Vector2(400, 600), canvas.Rect.Rect.Size);
        Assert.Contains("t:click1", target.Log);
        Assert.Same(camera, _scene.Events.PrimaryPointer.PressCamera);
    }

    [Fact]
    public void Releasing_away_from_the_pressed_object_is_no_click()
    {
        var (_, log) = Button("b", Vector2.Zero, new Vector2(100, 100));
        var pointer = _scene.Backend.Pointer;
        pointer.MoveTo(_scene.ScreenOf(Vector2.Zero));
        pointer.Press();
        pointer.MoveTo(_scene.ScreenOf(new Vector2(300, 0)));
        pointer.Release();
        // The button ends 50 from its centre and the release is at 300. The extra steps play all
        // the queued input, so an empty log is not just input still waiting.
        _scene.Steps(3);

        Assert.Empty(log);
    }

    [Fact]
    public void A_non_interactable_button_or_one_under_a_non_interactable_group_does_not_click()
    {
        var (button, log) = Button("b", Vector2.Zero, new Vector2(100, 100));
        button.Interactable = false;
        _scene.Tap(Vector2.Zero);
        // Turned back on so that only the group on the canvas can stop the second tap.
        button.Interactable = true;
        _scene.Canvas.SceneObject.AddComponent<UICanvasGroup>().Interactable = false;
        _scene.Tap(Vector2.Zero);

        Assert.Empty(log);
        // The state reflects the group as well: it is Disabled although the button's own
        // Interactable is true.
        Assert.Equal(SelectableState.Disabled, button.State);
    }

    /// <summary>
    /// Compares times with a tolerance of 0.0001 s, far below one frame of about 0.0167 s, so
    /// rounding passes but a time that is off by a frame does not.
    /// </summary>
    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    /// <summary>
    /// Writes each event as "name:event" in the order received, so tests can compare whole
    /// sequences. The name is that of the object it sits on.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterReceiver, IPointerExitReceiver, IPointerPressReceiver,
        IPointerReleaseReceiver, IPointerClickReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IDropReceiver, IScrollReceiver,
        ISelectReceiver, IDeselectReceiver
    {
        public List<string> Log { get; } = new();
        /// <summary>
        /// Keeps the click time, which the text log leaves out.
        /// </summary>
        public List<(int Count, float Time)> Clicks { get; } = new();
        public void OnPointerEnter(PointerEvent e) => Log.Add($"{Name}:enter");
        public void OnPointerExit(PointerEvent e) => Log.Add($"{Name}:exit");
        public void OnPointerPress(PointerEvent e) => Log.Add($"{Name}:press");
        public void OnPointerRelease(PointerEvent e) => Log.Add($"{Name}:release");
        public void OnPointerClick(PointerEvent e)
        {
            Log.Add($"{Name}:click{e.ClickCount}");
            Clicks.Add((e.ClickCount, e.ClickTime));
        }
        public void OnBeginDrag(PointerEvent e) => Log.Add($"{Name}:begin");
        public void OnDrag(PointerEvent e) => Log.Add($"{Name}:drag");
        public void OnEndDrag(PointerEvent e) => Log.Add($"{Name}:end");
        /// <summary>
        /// Adds the name of the object being dragged, so the drag must still be known to the event
        /// when the drop is delivered.
        /// </summary>
        public void OnDrop(PointerEvent e) => Log.Add($"{Name}:drop {e.PointerDrag?.Name}");
        public void OnScroll(PointerEvent e) => Log.Add($"{Name}:scroll {e.ScrollDelta.Y}");
        public void OnSelect(UIEvent e) => Log.Add($"{Name}:select");
        public void OnDeselect(UIEvent e) => Log.Add($"{Name}:deselect");
    }

    /// <summary>
    /// Like Button, but with a Recorder; the image is needed for the raycast to hit the box.
    /// </summary>
    private Recorder Target(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var rect = UIScene.Box(parent ?? _scene.Canvas.Transform, name, center, size);
        rect.SceneObject.AddComponent<UIImage>();
        return rect.SceneObject.AddComponent<Recorder>();
    }

    [Fact]
    public void Hover_enter_and_exit_follow_the_hierarchy()
    {
        var parent = Target("parent", Vector2.Zero, new Vector2(300, 300));
        var child = Target("child", Vector2.Zero, new Vector2(100, 100), parent.Transform);
        var log = new List<string>();
        var pointer = _scene.Backend.Pointer;

        // 120 is inside the parent, which reaches 150, but outside the child, which reaches 50.
        pointer.MoveTo(_scene.ScreenOf(new Vector2(120, 0)));
        _scene.Steps(1);
        pointer.MoveTo(_scene.ScreenOf(Vector2.Zero));
        _scene.Steps(1);
        pointer.MoveTo(_scene.ScreenOf(new Vector2(120, 0)));
        _scene.Steps(1);
        // 390 is past the parent's edge and still on the screen, which ends at 400.
        pointer.MoveTo(_scene.ScreenOf(new Vector2(390, 0)));
        _scene.Steps(1);

        // Moving onto the child and back adds nothing here, because the pointer over a child still
        // counts as over its parent.
        Assert.Equal(["parent:enter", "parent:exit"], parent.Log);
        Assert.Equal(["child:enter", "child:exit"], child.Log);
    }

    [Fact]
    public void Clicks_in_quick_succession_count_up_and_carry_their_time()
    {
        var target = Target("t", Vector2.Zero, new Vector2(100, 100));
        _scene.Tap(Vector2.Zero);
        _scene.Tap(Vector2.Zero);
        // Half a second without input ends the click series, so the next tap counts from 1 again.
        // Each tap takes two frames: frames 1 to 4 hold the first two, 5 to 34 are idle, and the
        // third press comes on 35.
        _scene.Steps(30);
        _scene.Tap(Vector2.Zero);

        Assert.Equal([1, 2, 1], target.Clicks.Select(c => c.Count));
        // The click time is the real time of the press: frames 1, 3 and 35 of 1/60 s.
        Assert.Equal([1 / 60f, 3 / 60f, 35 / 60f], target.Clicks.Select(c => c.Time), new FloatNear());
        // Hover entries are filtered out, as they depend on where the pointer was and not on the
        // click.
        Assert.Equal(["t:press", "t:release", "t:click1"], target.Log.Where(l => !l.EndsWith("enter") && !l.EndsWith("exit")).Take(3));
    }

    [Fact]
    public void A_drag_goes_to_the_drag_receiver_ends_with_a_drop_on_what_is_below_and_clicks_nothing_else()
    {
        var dragged = Target("dragged", new Vector2(-100, 0), new Vector2(100, 100));
        var below = Target("below", new Vector2(100, 0), new Vector2(100, 100));
        var pointer = _scene.Backend.Pointer;
        pointer.MoveTo(_scene.ScreenOf(new Vector2(-100, 0)));
        pointer.Press();
        pointer.MoveTo(_scene.ScreenOf(new Vector2(-95, 0))); // under the 10 pixel threshold: no drag yet
        // The jump to 0 passes the threshold and gives both "begin" and the first "drag"; the move
        // to 100 gives the second.
        pointer.MoveTo(_scene.ScreenOf(new Vector2(0, 0)));
        pointer.MoveTo(_scene.ScreenOf(new Vector2(100, 0)));
        pointer.Release();
        // Enough frames to play the moves, the press and the release one after another.
        _scene.Steps(6);

        // Released over another object: no click, a drop there, then the end of the drag.
        Assert.Equal(["dragged:press", "dragged:begin", "dragged:drag", "dragged:drag", "dragged:release", "dragged:end"],
            dragged.Log.Where(l => !l.EndsWith("enter") && !l.EndsWith("exit")));
        Assert.Contains("below:drop dragged", below.Log);
    }

    [Fact]
    public void The_wheel_scrolls_what_is_under_the_pointer_and_a_press_elsewhere_deselects()
    {
        var target = Target("t", Vector2.Zero, new Vector2(100, 100));
        var button = UIScene.Box(_scene.Canvas.Transform, "b", new Vector2(200, 0), new Vector2(50, 50));
        button.SceneObject.AddComponent<UIImage>();
        var selectable = button.SceneObject.AddComponent<UIButton>();
        var pointer = _scene.Backend.Pointer;

        pointer.MoveTo(_scene.ScreenOf(Vector2.Zero));
        // Only the y part is logged, so a delta of (0, 2) reads "t:scroll 2".
        pointer.Scroll(new Vector2(0, 2));
        _scene.Steps(1);
        _scene.Tap(new Vector2(200, 0));
        // Tapping a button also selects it.
        Assert.Same(selectable.SceneObject, _scene.Events.Selected);
        // Nothing lies at -300, so the press hits no object and clears the selection.
        _scene.Tap(new Vector2(-300, 0));

        Assert.Contains("t:scroll 2", target.Log);
        Assert.Null(_scene.Events.Selected);
    }
}
