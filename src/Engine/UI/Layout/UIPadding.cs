namespace Engine.UI.Layout;

/// <summary>Space kept free inside a layout group's rectangle, in UI units. A change lays the screen out again.</summary>
public sealed class UIPadding
{
    public UIPadding() { }

    public UIPadding(int left, int right, int top, int bottom)
    {
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
    }

    private int _left, _right, _top, _bottom;

    public int Left { get => _left; set => Set(ref _left, value); }
    public int Right { get => _right; set => Set(ref _right, value); }
    public int Top { get => _top; set => Set(ref _top, value); }
    public int Bottom { get => _bottom; set => Set(ref _bottom, value); }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;

    private static void Set(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        UIRect.MarkChanged();
    }
}
