using System.Numerics;
using Engine.UI;
using Framework.Platform;

namespace Framework.UI;

/// <summary>
/// Changes one component of a UI rectangle's anchored position or size (its
/// size relative to the anchors). A "Set" that finds the value already there
/// (within float tolerance) writes nothing; "Move" and "Size" always write.
/// </summary>
[ScriptVisible]
public static class UIRectUtil
{
    public static void SetX(UIRect source, float newX)
    {
        var p = source.AnchoredPosition;
        if (FloatCompare.Approximately(p.X, newX)) return;
        source.AnchoredPosition = p with { X = newX };
    }

    public static void SetY(UIRect source, float newY)
    {
        var p = source.AnchoredPosition;
        if (FloatCompare.Approximately(p.Y, newY)) return;
        source.AnchoredPosition = p with { Y = newY };
    }

    public static void MoveX(UIRect source, float moveX) => source.AnchoredPosition += new Vector2(moveX, 0);

    public static void MoveY(UIRect source, float moveY) => source.AnchoredPosition += new Vector2(0, moveY);

    public static void SizeX(UIRect source, float newX) => source.SizeDelta = source.SizeDelta with { X = newX };

    public static void SizeY(UIRect source, float newY) => source.SizeDelta = source.SizeDelta with { Y = newY };
}
