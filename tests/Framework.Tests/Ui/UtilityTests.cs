/*
 * Checks the small helpers that edit one component of a transform or UI rectangle, and the grid
 * layout whose cells can each have their own length. The transform tests set values on bare scene
 * objects and need no frames. The grid tests build a list under the fixture's canvas, step a frame
 * so that the layout runs, and read the cells back as boxes measured from the top left corner.
 * Both classes start from a reset World, which is static state shared between tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.Layout;
using Framework.UI;

namespace Framework.Tests.UI;

public class TransformUtilTests
{
    /// <summary>
    /// This class does not derive from UIFixture, so it resets the world itself.
    /// </summary>
    public TransformUtilTests() => World.Reset();

    [Fact]
    public void Set_writes_only_a_changed_component_and_move_always_adds()
    {
        var t = new SceneObject("o").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);

        // 1.0000001f is the next float above 1, so the exact comparison below shows that so small
        // a change is not written.
        TransformUtil.SetX(t, 1.0000001f);
        Assert.Equal(1f, t.LocalPosition.X);
        TransformUtil.SetX(t, 4);
        TransformUtil.MoveY(t, 5);
        TransformUtil.MoveZ(t, -1);
        TransformUtil.SetScaleY(t, 2);

        // X was set to 4, Y is 2 + 5 and Z is 3 - 1.
        Assert.Equal(new Vector3(4, 7, 2), t.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 1), t.LocalScale);
    }

    [Fact]
    public void Rotations_are_local_euler_degrees()
    {
        var t = new SceneObject("o").Transform;
        TransformUtil.SetRotationZ(t, 90);
        TransformUtil.SetRotationX(t, 30);
        // Two turns of 45 add up to the 90 expected for Y, while X and Z keep the angles set
        // before.
        TransformUtil.RotateY(t, 45);
        TransformUtil.RotateY(t, 45);

        var e = EulerAngles.FromQuaternion(t.LocalRotation);
        Assert.Equal(30, e.X, 0.01f);
        Assert.Equal(90, e.Y, 0.01f);
        Assert.Equal(90, e.Z, 0.01f);
        // z first, then x, then y: the local up of a z-only quarter turn points left.
        TransformUtil.SetRotationX(t, 0);
        TransformUtil.SetRotationY(t, 0);
        var up = Vector3.Transform(new Vector3(0f, 1f, 0f), t.LocalRotation);
        Assert.True(Vector3.Distance(up, -Vector3.UnitX) < 1e-4f, $"up is {up}");
    }

    private static Action<Transform, float> RotationSetter(int axis) => axis switch
    {
        0 => TransformUtil.SetRotationX,
        1 => TransformUtil.SetRotationY,
        _ => TransformUtil.SetRotationZ,
    };

    /// <summary>
    /// Gives 3 axes x 15 angles = 45 cases. They crowd around 90 and 180, where a rotation read
    /// back as Euler angles can come out as a different but equal triple; -45 and 480 lie outside
    /// one full turn.
    /// </summary>
    public static TheoryData<int, float> RotationAngles()
    {
        var data = new TheoryData<int, float>();
        foreach (var axis in new[] { 0, 1, 2 })
            foreach (var angle in new[] { 0f, 30f, 89f, 90f, 91f, 120f, 179f, 180f, 181f, 250f, 270f, 300f, 359f, -45f, 480f })
                data.Add(axis, angle);
        return data;
    }

    [Theory]
    [MemberData(nameof(RotationAngles))]
    public void Setting_one_rotation_angle_again_changes_nothing(int axis, float angle)
    {
        var expected = Vector3.Zero;
        // Only the tested axis is non-zero, so a setter that disturbs another axis fails the
        // comparison.
        expected[axis] = angle;

        AssertSetTwiceTurnsTo(new SceneObject("o").Transform, axis, angle, expected);
    }

    /// <summary>Sets the angle twice: the second set leaves the rotation as the first made it, which is <paramref name="expected"/>.</summary>
    private static void AssertSetTwiceTurnsTo(Transform t, int axis, float angle, Vector3 expected)
    {
        var set = RotationSetter(axis);
        set(t, angle);
        var first = t.LocalRotation;
        set(t, angle);

        // This comparison is exact, so a second set may not drift even by rounding.
        Assert.Equal(first, t.LocalRotation);
        // Compares rotations rather than angles, since (120, 0, 0) and (60, 180, 180) are the same
        // turn.
        Assert.True(EulerAngles.SameRotation(EulerAngles.ToQuaternion(expected), t.LocalRotation),
            $"axis {axis} at {angle} turned to {EulerAngles.FromQuaternion(t.LocalRotation)}");
    }

    [Theory]
    [InlineData(0, 120f)]
    [InlineData(1, 200f)]
    [InlineData(2, 135f)]
    public void Setting_one_rotation_angle_keeps_the_others_already_set(int axis, float angle)
    {
        // With x = 120 the expected (120, 40, 60) equals the rotation (60, 220, 240). A setter
        // that took y and z from that second form would turn the object elsewhere on the second
        // set.
        var t = new SceneObject("o").Transform;
        TransformUtil.SetRotationX(t, 20);
        TransformUtil.SetRotationY(t, 40);
        TransformUtil.SetRotationZ(t, 60);
        var expected = new Vector3(20, 40, 60);
        expected[axis] = angle;

        AssertSetTwiceTurnsTo(t, axis, angle, expected);
    }

    [Fact]
    public void UI_rectangle_helpers_edit_anchored_position_and_size()
    {
        var r = new SceneObject("o").AddComponent<UIRect>();
        r.AnchoredPosition = new Vector2(10, 20);
        r.SizeDelta = new Vector2(100, 50);

        // The argument is the next float above 20, so Y staying at exactly 20 shows that the write
        // was skipped.
        UIRectUtil.SetY(r, 20.000001f);
        Assert.Equal(20f, r.AnchoredPosition.Y);
        UIRectUtil.SetX(r, -5);
        UIRectUtil.MoveY(r, 3);
        UIRectUtil.SizeX(r, 40);

        Assert.Equal(new Vector2(-5, 23), r.AnchoredPosition);
        Assert.Equal(new Vector2(40, 50), r.SizeDelta);
    }
}

public class AutoSizeGridLayoutGroupTests : UIFixture
{
    /// <summary>
    /// Type 1 makes one column with lengths as heights; type 0 makes one row with lengths as
    /// widths. With no lengths passed, CellValueArray is left unset. The cells start at 10 x 10, so
    /// the sizes asserted later can only come from the layout.
    /// </summary>
    private (AutoSizeGridLayoutGroup Grid, List<UIRect> Cells) Grid(int count, Vector2 spacing, int type, params float[] lengths)
    {
        var rect = Box("list", Vector2.Zero, new Vector2(400, 400), image: false);
        // Puts the group's origin at its top left corner, which Cell relies on.
        rect.Pivot = new Vector2(0, 1);
        var grid = rect.SceneObject.AddComponent<AutoSizeGridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = spacing;
        grid.Constraint = type == 1 ? GridConstraint.FixedColumnCount : GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.Type = type;
        if (lengths.Length > 0) grid.CellValueArray = lengths.ToList();
        var cells = Enumerable.Range(0, count).Select(i => Box(rect.Transform, "c" + i, Vector2.Zero, new Vector2(10, 10), image: false)).ToList();
        Steps(1);
        return (grid, cells);
    }

    // From the group's top left corner: (x to the right, y down, width, height).
    private static (float, float, float, float) Cell(UIRect c)
    {
        // Positions are relative to the parent's pivot with y upwards, so the top edge is negated
        // to measure downwards.
        var p = c.PivotInParent;
        var r = c.Rect;
        return (p.X + r.XMin, -(p.Y + r.YMax), r.Width, r.Height);
    }

    [Fact]
    public void Vertical_lengths_stack_the_cells_and_give_the_total()
    {
        var (grid, cells) = Grid(3, new Vector2(0, 5), 1, 40, 60, 30);

        // Each start is the previous start plus its length and the gap of 5: 0, 0 + 40 + 5 = 45,
        // 45 + 60 + 5 = 110.
        Assert.Equal([(0f, 0f, 100f, 40f), (0f, 45f, 100f, 60f), (0f, 110f, 100f, 30f)], cells.Select(Cell));
        Assert.Equal(140, grid.AllLen);
    }

    [Fact]
    public void Lengths_changed_by_a_script_are_laid_out_by_the_next_frame()
    {
        var (grid, cells) = Grid(3, new Vector2(0, 5), 1, 40, 60, 30);
        // Writes into the list without calling a setter on the grid, so the layout has to notice
        // the change itself. The new total is 40 + 5 + 10 + 5 + 30 = 90.
        grid.CellValueArray![1] = 10;
        Steps(2);

        Assert.Equal((0f, 60f, 100f, 30f), Cell(cells[2]));
        Assert.Equal(90, grid.AllLen);
    }

    [Fact]
    public void Horizontal_lengths_stack_along_x()
    {
        var (grid, cells) = Grid(2, new Vector2(10, 0), 0, 100, 50);

        Assert.Equal([(0f, 0f, 100f, 50f), (110f, 0f, 50f, 50f)], cells.Select(Cell));
        // The total is 100 + 10 + 50, with the gap taken from the x spacing.
        Assert.Equal(160, grid.AllLen);
    }

    [Fact]
    public void Without_lengths_it_is_the_plain_grid_and_missing_lengths_are_plain_cells_outside_the_total()
    {
        var (plain, cells) = Grid(2, new Vector2(0, 5), 1);
        Assert.Equal([(0f, 0f, 100f, 50f), (0f, 55f, 100f, 50f)], cells.Select(Cell));
        Assert.Equal(0, plain.AllLen);

        World.Reset();
        // The new instance builds its own canvas and backend. Grid must be called on it, because
        // this instance's canvas belongs to the world before the reset.
        var fixture = new AutoSizeGridLayoutGroupTests();
        var (shortList, shortCells) = fixture.Grid(3, new Vector2(0, 5), 1, 40);
        Assert.Equal((0f, 0f, 100f, 40f), Cell(shortCells[0]));
        // A cell without a length keeps its plain grid place, 2 x (50 + 5) = 110, and does not
        // move up behind the shorter first cell.
        Assert.Equal((0f, 110f, 100f, 50f), Cell(shortCells[2]));
        // The total is the one given length, 40, plus one gap of 5.
        Assert.Equal(45, shortList.AllLen);
    }
}
