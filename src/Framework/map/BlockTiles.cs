using System.Numerics;

namespace Framework.Map;

/// <summary>
/// Where each block type's tile lies in the block view's texture, which is cut
/// into quarters along each axis (u across, v up). Types from 5 up, which have
/// no tile of their own, show the quarter beside the hiding place's.
/// </summary>
public static class BlockTiles
{
    private const float Quarter = 0.25f;

    /// <summary>True for the types that have a tile of their own (0 to 4).</summary>
    public static bool HasTile(int type) => type is >= 0 and < (int)BlockType.max;

    /// <summary>The tile's lower left corner (u, v).</summary>
    public static Vector2 Corner(int type) => type switch
    {
        0 => new(0, 0.75f),
        1 => new(0.25f, 0.75f),
        2 => new(0, 0.5f),
        3 => new(0.25f, 0.5f),
        4 => new(0, 0.25f),
        _ => new(0.25f, 0.25f),
    };

    /// <summary>Writes the tile's four corners in the order of a cell's vertices: (u0, v0), (u1, v0), (u0, v1), (u1, v1).</summary>
    public static void Write(Vector2[] uv, int first, int type)
    {
        var c = Corner(type);
        uv[first] = c;
        uv[first + 1] = new Vector2(c.X + Quarter, c.Y);
        uv[first + 2] = new Vector2(c.X, c.Y + Quarter);
        uv[first + 3] = new Vector2(c.X + Quarter, c.Y + Quarter);
    }
}
