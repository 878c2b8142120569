/*
 * Sizes and places children as equal cells, in four steps that must run in order. The horizontal
 * calculation collects the children and reports widths, and the horizontal set step only sizes
 * them. The vertical calculation then turns the settled width into a row count and a height, and
 * the vertical set step places the cells on both axes. The children's own size wishes are not
 * consulted; the cell size decides.
 */
using System.Numerics;

namespace Engine.UI.Layout;

/// <summary>
/// Places children in a grid of equal cells, filling rows (start axis
/// horizontal) or columns (vertical) from the start corner; the grid's shape
/// comes from its constraint. The block of cells is aligned inside the padding
/// by the child alignment.
/// </summary>
public class UIGridLayout : UILayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner = GridCorner.UpperLeft;
    private Axis _startAxis = Axis.Horizontal;
    private GridConstraint _constraint = GridConstraint.Flexible;
    /// <summary>
    /// Used as a divisor, hence the lower limit in its setter; ignored while the constraint is
    /// Flexible.
    /// </summary>
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set => Notify(ref _cellSize, value); }

    public Vector2 Spacing { get => _spacing; set => Notify(ref _spacing, value); }

    public GridCorner StartCorner { get => _startCorner; set => Notify(ref _startCorner, value); }

    public Axis StartAxis { get => _startAxis; set => Notify(ref _startAxis, value); }

    public GridConstraint Constraint { get => _constraint; set => Notify(ref _constraint, value); }

    /// <summary>Columns or rows of a fixed constraint; at least 1.</summary>
    public int ConstraintCount { get => _constraintCount; set => Notify(ref _constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call refills RectChildren, which this and the later steps read, so it comes
        // before the count.
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = ConstraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounded up so that a part-filled column counts; the 0.001 keeps float error in
                // an exact division from adding a column. With 2 rows, 7 children give 3.499, so 4
                // columns, and 6 give 2.999, so 3.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)ConstraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Aims at a roughly square grid: 10 children have a root of about 3.16 and so
                // prefer 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }
        // Each column brings one spacing and the last one is taken off again: 4 columns of 100
        // with spacing 10 need 430 plus padding. The flexible size of -1 means no opinion, so
        // UILayoutUtility skips it.
        SetLayoutInputForAxis(
            Padding.Horizontal + (CellSize.X + Spacing.X) * minColumns - Spacing.X,
            Padding.Horizontal + (CellSize.X + Spacing.X) * preferredColumns - Spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int minRows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(n / (float)ConstraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = ConstraintCount;
                break;
            default:
                // The horizontal pass has already set this width. One spacing is added to it
                // because the last column needs none after it: width 320 without padding, cells of
                // 100 and spacing 10 give 330 / 110, so 3 columns.
                var width = Rect.Rect.Width;
                var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                minRows = (int)MathF.Ceiling(n / (float)columns);
                break;
        }
        var space = Padding.Vertical + (CellSize.Y + Spacing.Y) * minRows - Spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    /// <summary>The grid's cell counts for the current rectangle: columns and rows before limiting to the child count.</summary>
    protected void GetCellCounts(out int cellsX, out int cellsY)
    {
        var n = RectChildren.Count;
        var size = Rect.Rect.Size;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = ConstraintCount;
                cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                cellsY = ConstraintCount;
                cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f);
                break;
            default:
                // With a step of zero or less the width never fills up, so the count is left
                // unbounded and GetGridShape limits it by the number of children.
                cellsX = CellSize.X + Spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                cellsY = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                break;
        }
    }

    /// <summary>Cells per line of the start axis, and the used columns and rows, for <paramref name="n"/> children.</summary>
    protected void GetGridShape(int n, out int cellsPerMainAxis, out int columns, out int rows)
    {
        GetCellCounts(out var cellsX, out var cellsY);
        if (StartAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellsX;
            // Capped at the child count so that alignment sees only the used columns: 2 children
            // where 5 columns fit make a block 2 wide, while the wrapping length stays 5.
            columns = Math.Clamp(cellsX, 1, Math.Max(1, n));
            rows = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellsY;
            rows = Math.Clamp(cellsY, 1, Math.Max(1, n));
            columns = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(n / (float)cellsPerMainAxis)));
        }
    }

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        if (axis == 0)
        {
            // Sizes only; positions come with the vertical pass, once both counts are known.
            for (var i = 0; i < children.Count; i++) SetChildSize(children[i], CellSize);
            return;
        }

        var n = children.Count;
        GetGridShape(n, out var perMain, out var columns, out var rows);
        var required = new Vector2(columns * CellSize.X + (columns - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        var corner = (int)StartCorner;
        for (var i = 0; i < n; i++)
        {
            int px, py;
            // Quotient and remainder give line and place in it: with 3 cells per row, child 5
            // lands in column 2, row 1, both counted from 0.
            if (StartAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            // The corner's number picks the mirroring: odd values flip columns, 2 and 3 flip rows,
            // so the numeric order of GridCorner matters. In 3 columns, column 0 becomes 2.
            if (corner % 2 == 1) px = columns - 1 - px;
            if (corner / 2 == 1) py = rows - 1 - py;
            SetChildAlongAxis(children[i], 0, start.X + (CellSize.X + Spacing.X) * px, CellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (CellSize.Y + Spacing.Y) * py, CellSize.Y);
        }
    }
}
