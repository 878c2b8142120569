/*
 * Checks where grids, lists and size fitters put rectangles, using numbers worked out by hand. A
 * test builds a small tree under the canvas, steps the scene so that layout runs, and reads the
 * outcome from Rect or through Placed. Changes to settings, activity or child order are likewise
 * followed by a step before anything is asserted.
 */
using System.Numerics;
using Engine.UI;
using Engine.UI.Layout;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    private readonly UIScene _scene = new();

    /// <summary>
    /// Rect is measured from the child's own pivot, so adding the pivot's place in the parent gives
    /// edges in the parent's space, whatever pivot the child has. Y points up, so lower rows have a
    /// smaller Top. A 50 x 40 cell with its centre pivot at (-72, 76) gives left -97 and top 96.
    /// </summary>
    private static (float Left, float Top, float Width, float Height) Placed(UIRect child)
    {
        var p = child.PivotInParent;
        var r = child.Rect;
        return (p.X + r.XMin, p.Y + r.YMax, r.Width, r.Height);
    }

    /// <summary>
    /// The array holds a column and row pair for each of the five children in order. With two
    /// columns filled along rows the order is (0,0), (1,0), (0,1), (1,1), (0,2). Starting at the
    /// lower right mirrors it inside the same 2 x 3 block, so the first child gets (1,2) and the
    /// unused cell is (0,0).
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, Axis.Horizontal, new[] { 0, 0, 1, 0, 0, 1, 1, 1, 0, 2 })]
    [InlineData(GridCorner.UpperLeft, Axis.Vertical, new[] { 0, 0, 0, 1, 0, 2, 1, 0, 1, 1 })]
    [InlineData(GridCorner.LowerRight, Axis.Horizontal, new[] { 1, 2, 0, 2, 1, 1, 0, 1, 1, 0 })]
    public void Grid_cells_follow_corner_axis_and_constraint(GridCorner corner, Axis startAxis, int[] cells)
    {
        var group = _scene.Box("grid", Vector2.Zero, new Vector2(200, 200));
        var grid = group.SceneObject.AddComponent<UIGridLayout>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new UIPadding(3, 0, 4, 0);
        grid.StartCorner = corner;
        grid.StartAxis = startAxis;
        grid.Constraint = startAxis == Axis.Horizontal ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        grid.ConstraintCount = startAxis == Axis.Horizontal ? 2 : 3;
        var children = Enumerable.Range(0, 5).Select(i => UIScene.Box(group.Transform, "c" + i, Vector2.Zero, new Vector2(10, 10))).ToList();
        _scene.Steps(1);

        for (var i = 0; i < 5; i++)
        {
            var (column, row) = (cells[2 * i], cells[2 * i + 1]);
            // One column is 50 + 10 = 60 wide and one row 40 + 5 = 45 high, counted from the
            // group's upper left corner at (-100, 100) after padding of 3 and 4. Cell (1, 2)
            // therefore has left -37 and top 6.
            Assert.Equal((-100f + 3 + column * 60, 100f - 4 - row * 45, 50f, 40f), Placed(children[i]));
        }
        // Five children need two columns in each case, also with three fixed rows. The last column
        // has no spacing after it, hence the -10: 113 in all.
        Assert.Equal(3 + 2 * 60 - 10, grid.PreferredWidth);
    }

    [Fact]
    public void A_vertical_list_stacks_children_by_their_preferred_heights_and_a_fitter_sizes_the_content()
    {
        var content = _scene.Box("content", Vector2.Zero, new Vector2(300, 10));
        var list = content.SceneObject.AddComponent<UIListLayout>();
        list.Spacing = 6;
        list.Padding = new UIPadding(5, 5, 10, 10);
        // The rows have no width of their own, so without this they would not fill the 290 units
        // asserted below.
        list.ForceExpandWidth = true;
        content.SceneObject.AddComponent<UISizeFitter>().VerticalFit = FitMode.PreferredSize;
        var heights = new[] { 30f, 50f, 20f };
        var rows = heights.Select((h, i) =>
        {
            var row = UIScene.Box(content.Transform, "row" + i, Vector2.Zero, Vector2.Zero);
            row.SceneObject.AddComponent<UILayoutElement>().PreferredHeight = h;
            return row;
        }).ToList();
        _scene.Steps(1);

        Assert.Equal(10 + 30 + 6 + 50 + 6 + 20 + 10, content.Rect.Height);
        // Read after the fitter has changed the height from 10 to 132, so the expected tops don't
        // depend on where the content's pivot lies.
        var top = content.Rect.YMax;
        // Left is -150 + 5 and the width 300 - 5 - 5. The tops lie 10, then 10 + 30 + 6 = 46, then
        // 46 + 50 + 6 = 102 below the content's top.
        Assert.Equal((-145f, top - 10, 290f, 30f), Placed(rows[0]));
        Assert.Equal((-145f, top - 46, 290f, 50f), Placed(rows[1]));
        Assert.Equal((-145f, top - 102, 290f, 20f), Placed(rows[2]));
    }

    [Fact]
    public void The_layout_follows_later_changes_of_settings_activity_and_children()
    {
        var content = _scene.Box("content", Vector2.Zero, new Vector2(100, 300));
        var list = content.SceneObject.AddComponent<UIListLayout>();
        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var row = UIScene.Box(content.Transform, "row" + i, Vector2.Zero, Vector2.Zero);
            row.SceneObject.AddComponent<UILayoutElement>().PreferredHeight = 20;
            return row;
        }).ToList();
        _scene.Steps(1);
        // The content's top is at 150, and two rows of 20 without spacing lie above the third.
        Assert.Equal(110f, Placed(rows[2]).Top);

        rows[0].SceneObject.GetComponent<UILayoutElement>()!.PreferredHeight = 50;
        list.Spacing = 5;
        _scene.Steps(1);
        Assert.Equal(150f - 50 - 5 - 20 - 5, Placed(rows[2]).Top);

        rows[1].SceneObject.SetActive(false);
        _scene.Steps(1);
        // An inactive row gives up both its height and its spacing, so the third row moves up by
        // 25, from 70 to 95.
        Assert.Equal(150f - 50 - 5, Placed(rows[2]).Top);

        // This edits the padding object in place instead of assigning a new one, and the next step
        // must still pick it up.
        list.Padding.Top = 7;
        rows[2].Transform.SetAsFirstSibling();
        _scene.Steps(1);
        Assert.Equal(150f - 7, Placed(rows[2]).Top);
        // Row 2 now comes first and row 1 is still inactive, so row 0 follows directly: 150 - 7 -
        // 20 - 5 = 118.
        Assert.Equal(150f - 7 - 20 - 5, Placed(rows[0]).Top);
    }

    [Fact]
    public void A_horizontal_list_shares_spare_room_by_flexibility()
    {
        var bar = _scene.Box("bar", Vector2.Zero, new Vector2(300, 40));
        var list = bar.SceneObject.AddComponent<UIListLayout>();
        list.Direction = Axis.Horizontal;
        list.ForceExpandHeight = true;
        var a = UIScene.Box(bar.Transform, "a", Vector2.Zero, Vector2.Zero);
        var e = a.SceneObject.AddComponent<UILayoutElement>();
        e.PreferredWidth = 100;
        var b = UIScene.Box(bar.Transform, "b", Vector2.Zero, Vector2.Zero);
        var f = b.SceneObject.AddComponent<UILayoutElement>();
        f.PreferredWidth = 50;
        // The preferred widths use 150 of the 300 units. Only b is given a flexible width, so it
        // takes the whole spare 150 and grows to 200, while a stays at 100.
        f.FlexibleWidth = 1;
        _scene.Steps(1);

        Assert.Equal((-150f, 20f, 100f, 40f), Placed(a));
        Assert.Equal((-50f, 20f, 200f, 40f), Placed(b));
    }

    [Fact]
    public void Text_reports_its_preferred_size_to_layouts()
    {
        var content = _scene.Box("content", Vector2.Zero, new Vector2(100, 10));
        content.SceneObject.AddComponent<UISizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // Fetches the fitter added on the line before, so one component fits both axes.
        var fitterV = content.SceneObject.GetComponent<UISizeFitter>()!;
        fitterV.VerticalFit = FitMode.PreferredSize;
        var text = content.SceneObject.AddComponent<UIText>();
        text.Font = TestFont.Game;
        text.Text = "Hello";
        _scene.Steps(1);

        var layout = new Engine.UI.Text.TextLayout();
        // A separate layout measures the same string with the text's own settings, so the expected
        // width follows the font instead of a fixed number.
        var settings = text.GetLayoutSettings(Vector2.Zero);
        Assert.Equal(layout.GetPreferredWidth("Hello", settings), content.Rect.Width);
        Assert.Equal(Engine.UI.Text.GlyphCache.For(TestFont.Game).LineHeight(14), content.Rect.Height);
    }
}
