namespace Framework.Map;

/// <summary>
/// One cell of a block map: its column, row and block type. Arithmetic works
/// on the coordinates only and gives type 0; equality compares coordinates only.
/// </summary>
public struct MapCell : IEquatable<MapCell>
{
    public int blockType;
    public int _x;
    public int _y;

    public MapCell(int x, int y, int type = 0)
    {
        _x = x;
        _y = y;
        blockType = type;
    }

    public static MapCell operator +(MapCell a, MapCell b) => new(a._x + b._x, a._y + b._y);

    public static MapCell operator -(MapCell a, MapCell b) => new(a._x - b._x, a._y - b._y);

    public static MapCell operator *(MapCell a, int k) => new(a._x * k, a._y * k);

    public static bool operator ==(MapCell a, MapCell b) => a._x == b._x && a._y == b._y;

    public static bool operator !=(MapCell a, MapCell b) => !(a == b);

    public readonly bool Equals(MapCell other) => this == other;

    public override readonly bool Equals(object? obj) => obj is MapCell other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(_x, _y);

    public override readonly string ToString() => $"({_x}, {_y})";
}
