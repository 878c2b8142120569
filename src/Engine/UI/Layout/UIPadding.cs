namespace Engine.UI.Layout;

/// <summary>Space kept free inside a layout group's rectangle, in UI units.</summary>
public sealed class UIPadding
{
    public UIPadding() { }

    public UIPadding(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public int Left { get; set; }
    public int Right { get; set; }
    public int Top { get; set; }
    public int Bottom { get; set; }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
