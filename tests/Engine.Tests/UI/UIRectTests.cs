/*
 * Checks how anchors, pivot, size delta and anchored position resolve into a rectangle, and how
 * that rectangle and the transform keep each other up to date. Rect is measured from the
 * rectangle's own pivot and PivotInParent from the parent's, and the transform's local position
 * must equal the latter. The tests use bare scene objects under a 200 x 100 parent, apart from the
 * last, which needs a canvas to map corners to the screen. The constructor resets the global
 * World, so each test starts from an empty one.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIRectTests
{
    public UIRectTests() => World.Reset();

    /// <summary>
    /// This rectangle has no parent, so its SizeDelta is its whole size.
    /// </summary>
    private static UIRect Parent()
    {
        var parent = new SceneObject("parent").AddComponent<UIRect>();
        parent.SizeDelta = new Vector2(200, 100);
        parent.Pivot = new Vector2(0.5f, 0.5f);
        return parent;
    }

    // Parent 200 x 100, pivot at its centre: its rectangle runs from (-100, -50) to (100, 50).
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> rect (x, y, w, h), pivot in parent
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 40, 20, 0, 0, /* */ -20, -10, 40, 20, 0, 0)]
    [InlineData(.5f, .5f, .5f, .5f, 0f, 0f, 40, 20, 0, 0, /* */ 0, 0, 40, 20, 0, 0)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 40, 20, 10, -5, /* */ 0, -20, 40, 20, -90, 45)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 40, 20, -10, 5, /* */ -40, 0, 40, 20, 90, -45)]
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0, 0, 0, 0, /* */ -100, -50, 200, 100, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, -20, -10, 5, 0, /* */ -90, -45, 180, 90, 5, 0)]
    [InlineData(0f, 0f, 1f, 0f, .5f, 0f, 0, 30, 0, 0, /* */ -100, 0, 200, 30, 0, -50)]
    [InlineData(.25f, .5f, .75f, .5f, 1f, .5f, 10, 40, 0, 0, /* */ -110, -20, 110, 40, 50, 0)]
    public void Anchors_pivot_and_offsets_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY,
        float x, float y, float w, float h, float inParentX, float inParentY)
    {
        var parent = Parent();
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var r = child.AddComponent<UIRect>();
        r.AnchorMin = new Vector2(minX, minY);
        r.AnchorMax = new Vector2(maxX, maxY);
        r.Pivot = new Vector2(pivotX, pivotY);
        r.SizeDelta = new Vector2(sizeX, sizeY);
        r.AnchoredPosition = new Vector2(posX, posY);

        // The size is the anchor span times the parent's size, plus SizeDelta. The pivot lies at
        // its own fraction of the anchor span, plus AnchoredPosition. In the last row the anchors
        // span x from -50 to 50, so the width is 100 + 10 = 110; a pivot of 1 lies at x = 50, and
        // the rectangle starts 110 to its left.
        Assert.Equal(new Rect(x, y, w, h), r.Rect);
        Assert.Equal(new Vector2(inParentX, inParentY), r.PivotInParent);
        Assert.Equal(new Vector3(inParentX, inParentY, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Offsets_edit_the_edges_against_the_anchors()
    {
        var parent = Parent();
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var r = child.AddComponent<UIRect>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        // The offsets shift the corners against their anchors: lower left from (-100, -50) to
        // (-90, -45), upper right from (100, 50) to (80, 35). That makes 170 x 80 with the centre
        // at (-5, -5).
        r.OffsetMin = new Vector2(10, 5);
        r.OffsetMax = new Vector2(-20, -15);

        Assert.Equal(new Rect(-85, -40, 170, 80), r.Rect);
        Assert.Equal(new Vector2(-5, -5), r.PivotInParent);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_a_parent_resize_moves_the_child()
    {
        var parent = Parent();
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var r = child.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = new Vector2(1, 1);
        // Read for its effect alone: it resolves the rectangle, so that LocalPosition already
        // holds the anchor corner (100, 50) when the move is added to it.
        _ = r.Rect;

        child.Transform.LocalPosition += new Vector3(3, 4, 0);
        Assert.Equal(new Vector2(3, 4), r.AnchoredPosition);

        parent.SizeDelta = new Vector2(300, 100);
        // The move is kept as an offset of (3, 4) from the anchor corner, and that corner goes
        // from (100, 50) to (150, 50) as the parent widens.
        Assert.Equal(new Vector2(153, 54), r.PivotInParent);
        Assert.Equal(new Vector3(153, 54, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Screen_corners_follow_the_canvas_scale_and_rotation()
    {
        var scene = new UIScene();
        scene.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Half of the 800 x 600 screen both ways, so the scale is 2 whichever axis decides it.
        scene.Canvas.ReferenceResolution = new Vector2(400, 300);
        var box = scene.Box("box", new Vector2(50, 0), new Vector2(40, 20));
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        scene.Steps(1);

        Assert.Equal(2f, scene.Canvas.ScaleFactor);
        Span<Vector2> corners = stackalloc Vector2[4];
        // Corner 0 is the lower left and corner 3 the lower right. Corner 0 starts at (-20, -10)
        // from the centre; the quarter turn makes it (10, -20), the scale (20, -40), and as screen
        // y runs down it ends at (520, 340).
        box.GetScreenCorners(corners);
        // Centre at canvas (50, 0) -> screen (500, 300); rotated a quarter turn, 20 wide and 40 high on screen.
        AssertNear(new Vector2(520, 340), corners[0]);
        AssertNear(new Vector2(520, 260), corners[3]);
        Assert.True(box.TryScreenToLocal(new Vector2(500, 300), out var centre));
        AssertNear(Vector2.Zero, centre);
    }

    /// <summary>
    /// Rotation and scaling leave small float errors, so screen points are compared by distance and
    /// not exactly.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
