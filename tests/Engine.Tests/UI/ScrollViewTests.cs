/*
 * Plays drags, flings and wheel turns on a vertical scroll view and watches its content frame by
 * frame. The constructor pins the top of 1000-high content to the top of a 200-high view, so Y
 * reads 0 at the top and 800 at the bottom. Drag queues a whole gesture and steps the frames that
 * play it; Run then steps on and records Y after each frame, from which the tests judge coasting,
 * springing and stopping.
 */
using System.Numerics;
using Engine.UI;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    private readonly UIScene _scene = new();
    private readonly UIScrollView _view;
    private readonly UIRect _content;

    // A 200 x 200 view over 200 x 1000 content whose top starts at the view's top.
    public ScrollViewTests()
    {
        var viewRect = _scene.Box("view", Vector2.Zero, new Vector2(200, 200));
        viewRect.SceneObject.AddComponent<UIImage>();
        viewRect.SceneObject.AddComponent<UIRectMask>();
        _content = UIScene.Box(viewRect.Transform, "content", Vector2.Zero, new Vector2(200, 1000));
        // Anchor and pivot both sit on the top edge, so an anchored Y of 0 means that the two tops
        // meet and a positive Y means the content has moved up. The tests' expected numbers rest
        // on this.
        _content.AnchorMin = _content.AnchorMax = new Vector2(0.5f, 1f);
        _content.Pivot = new Vector2(0.5f, 1f);
        _view = viewRect.SceneObject.AddComponent<UIScrollView>();
        _view.Content = _content;
        _view.Horizontal = false;
        _scene.Steps(1);
    }

    private float Y => _content.AnchoredPosition.Y;

    private void Drag(Vector2 from, params Vector2[] path)
    {
        var pointer = _scene.Backend.Pointer;
        pointer.MoveTo(_scene.ScreenOf(from));
        pointer.Press();
        foreach (var p in path) pointer.MoveTo(_scene.ScreenOf(p));
        pointer.Release();
        // One frame for the first move and the press, one for each point of the path and one for
        // the release. Fewer steps would leave the end of the gesture waiting in the queue.
        _scene.Steps(2 + path.Length);
    }

    private List<float> Run(int frames)
    {
        var ys = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            _scene.Steps(1);
            ys.Add(Y);
        }
        return ys;
    }

    [Fact]
    public void A_fling_coasts_on_slows_down_by_the_deceleration_rate_and_stops()
    {
        // Upwards 30 units a frame (1800 a second): the content follows the finger, then keeps going.
        Drag(new Vector2(0, -90), Enumerable.Range(0, 7).Select(i => new Vector2(0, -60 + 30 * i)).ToArray());
        var released = Y;
        var speed = _view.Velocity.Y;
        Assert.InRange(speed, 1000, 1800);

        var ys = Run(60);
        Assert.True(ys[0] > released);
        Assert.True(ys.Zip(ys.Skip(1)).All(p => p.Second >= p.First), "the content never moves back while coasting");
        // One second later the speed is 0.135 of what it was (less the frames' rounding).
        Assert.InRange(_view.Velocity.Y / speed, 0.13f, 0.14f);

        // Six seconds after the release, decay alone would still leave about 0.000006 of the
        // speed. An exact zero therefore needs the view to end the coasting itself.
        var rest = Run(300);
        Assert.Equal(0, _view.Velocity.Y);
        Assert.Equal(rest[^1], rest[^2]);
        Assert.Equal(0, _content.AnchoredPosition.X);
    }

    [Fact]
    public void The_same_input_gives_the_same_positions_frame_by_frame()
    {
        List<float> Once()
        {
            // A fresh fixture resets the world, so neither run inherits anything from the other.
            // It also resets the world under this test's own scene, so use only the new one here.
            // The two lists are compared without a tolerance.
            var scene = new ScrollViewTests();
            scene.Drag(new Vector2(0, -80), new Vector2(0, -30), new Vector2(0, 20));
            return scene.Run(90);
        }

        Assert.Equal(Once(), Once());
    }

    [Fact]
    public void Pulled_past_the_top_it_resists_then_springs_back_without_overshooting()
    {
        var pointer = _scene.Backend.Pointer;
        pointer.MoveTo(_scene.ScreenOf(new Vector2(0, 50)));
        pointer.Press();
        pointer.MoveTo(_scene.ScreenOf(new Vector2(0, 0)));
        pointer.MoveTo(_scene.ScreenOf(new Vector2(0, -50)));
        // Enough frames for the press and both moves. The release is queued only later, so the
        // pointer still holds the content when Y is checked.
        _scene.Steps(3);
        // The finger moved 100 down; the content less, for it is past its edge.
        Assert.InRange(Y, -99f, -10f);

        pointer.Release();
        var ys = Run(60);
        Assert.True(ys.Zip(ys.Skip(1)).All(p => p.Second >= p.First - 0.0001f), "springs back in one direction");
        // A positive Y would mean that the spring had carried the content past its resting place.
        Assert.All(ys, y => Assert.True(y <= 0.0001f));
        Assert.Equal(0, Y, 0.01f);
    }

    [Fact]
    public void Clamped_content_stops_at_its_edges()
    {
        _view.MovementType = ScrollMovement.Clamped;
        Drag(new Vector2(0, 50), new Vector2(0, 0), new Vector2(0, -50));
        Assert.Equal(0, Y);

        // The finger itself travels only 180 units up, so the rest of the way to 800 has to come
        // from the coasting in Run.
        Drag(new Vector2(0, -90), new Vector2(0, -70), new Vector2(0, 90));
        Run(300);
        Assert.Equal(800, Y, 0.01f);
        Assert.Equal(0f, _view.VerticalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void A_vertical_view_ignores_sideways_drags_and_the_wheel_moves_it()
    {
        Drag(new Vector2(-50, 0), new Vector2(0, 0), new Vector2(50, 0));
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);

        _scene.Backend.Pointer.MoveTo(_scene.ScreenOf(Vector2.Zero));
        // Turning the wheel down, a negative Y, moves the content up, so Y grows by the
        // sensitivity for each notch.
        _scene.Backend.Pointer.Scroll(new Vector2(0, -2));
        _scene.Steps(1);
        Assert.Equal(2 * _view.ScrollSensitivity, Y, 0.01f);
    }

    [Fact]
    public void Normalized_position_runs_from_the_bottom_to_the_top()
    {
        Assert.Equal(1f, _view.VerticalNormalizedPosition, 0.001f);
        _view.VerticalNormalizedPosition = 0f;
        Assert.Equal(800, Y, 0.01f);
        _view.VerticalNormalizedPosition = 0.25f;
        // The scrollable range is 1000 - 200 = 800 and the value counts from the bottom, so 0.25
        // gives (1 - 0.25) * 800 = 600.
        Assert.Equal(600, Y, 0.01f);
    }
}
