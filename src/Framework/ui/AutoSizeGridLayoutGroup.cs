using System.Numerics;
using Engine.UI;
using Engine.UI.Layout;
using Framework.Platform;

namespace Framework.UI;

/// <summary>
/// A grid layout whose cells, when <see cref="CellValueArray"/> gives their
/// lengths, are stacked along one axis with those lengths (heights when
/// <see cref="Type"/> is 1, widths otherwise) instead of the common cell size.
/// After each layout pass <see cref="AllLen"/> holds the lengths plus the
/// spacings between them, so scripts can size a scrolling content to fit.
/// Preferred sizes are the plain grid's.
/// </summary>
[ScriptVisible]
public sealed class AutoSizeGridLayoutGroup : UIGridLayout
{
    public List<float>? CellValueArray;
    public int Type = 1;
    public float AllLen;
    private readonly List<float> _laidOutLengths = new();
    private bool _hadLengths;
    private int _laidOutType = 1;

    // Scripts change the lengths and the type as plain fields: look for changes once a frame.
    protected override void OnLateFrame()
    {
        var lengths = CellValueArray;
        if (Type == _laidOutType && (lengths != null) == _hadLengths && (lengths == null || lengths.SequenceEqual(_laidOutLengths))) return;
        SetLayoutDirty();
        _laidOutType = Type;
        _hadLengths = lengths != null;
        _laidOutLengths.Clear();
        if (lengths != null) _laidOutLengths.AddRange(lengths);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        if (axis == 0)
        {
            for (var i = 0; i < children.Count; i++) SetChildSize(children[i], CellSize);
            return;
        }

        var n = children.Count;
        GetGridShape(n, out var perMain, out var columns, out var rows);
        var required = new Vector2(columns * CellSize.X + (columns - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var startX = GetStartOffset(0, required.X);
        var startY = GetStartOffset(1, required.Y);
        var corner = (int)StartCorner;
        AllLen = 0;
        for (var i = 0; i < n; i++)
        {
            int px, py;
            if (StartAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            if (corner % 2 == 1) px = columns - 1 - px;
            if (corner / 2 == 1) py = rows - 1 - py;

            var gridX = startX + (CellSize.X + Spacing.X) * px;
            var gridY = startY + (CellSize.Y + Spacing.Y) * py;
            if (CellValueArray == null || i >= CellValueArray.Count)
            {
                SetChildAlongAxis(children[i], 0, gridX, CellSize.X);
                SetChildAlongAxis(children[i], 1, gridY, CellSize.Y);
                continue;
            }
            var length = CellValueArray[i];
            if (Type == 1)
            {
                SetChildAlongAxis(children[i], 0, gridX, CellSize.X);
                SetChildAlongAxis(children[i], 1, startY + AllLen, length);
            }
            else
            {
                SetChildAlongAxis(children[i], 0, startX + AllLen, length);
                SetChildAlongAxis(children[i], 1, gridY, CellSize.Y);
            }
            AllLen += length;
            if (i != n - 1) AllLen += Type == 1 ? Spacing.Y : Spacing.X;
        }
    }
}
