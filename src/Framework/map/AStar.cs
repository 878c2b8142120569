using System.Numerics;
using Framework.Diag;
using Framework.Host;
using Framework.Platform;

namespace Framework.Map;

/// <summary>
/// The path finder on the current map's block grid: loads a map's block text,
/// then answers paths, walkability, the nearest usable cell, a random cell, the
/// end of a straight joystick run, and safety areas and hiding places. A cell is
/// half a world unit square on the world's x/z plane; cells outside the map are
/// blocked. Main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class AStar : Singleton<AStar>
{
    public const float SLOP_MAX = 1000.0f;
    public const float SLOP_MIN = 0.001f;

    /// <summary>The step directions (dx, dy): four straight, then four diagonal; also the tie-break order.</summary>
    public static readonly MapCell[] DIR_NORMALS =
    [
        new(0, 1), new(0, -1), new(-1, 0), new(1, 0),
        new(-1, 1), new(1, 1), new(-1, -1), new(1, -1),
    ];

    private readonly float _scale = 2.0f;
    private readonly float _offset = 0.25f;
    private readonly Random _random = new();
    private int _width;
    private int _height;
    private MapCell[] _cells = [];
    private int _mapId;
    private string _resPath = "";

    public int Width => _width;

    public int Height => _height;

    public int CellLen { get; private set; }

    public int MapId => _mapId;

    public string ResPath => _resPath;

    /// <summary>
    /// Loads the block map text at a resource path, replacing the current map.
    /// A missing text or one whose data does not match its size is logged and
    /// keeps the current map; a width or height that is not a number throws
    /// <see cref="FormatException"/>.
    /// </summary>
    public void Load(string path, int mapId)
    {
        _resPath = path;
        var text = MapTexts.Read(path);
        if (text == null)
        {
            Log.Error("找不到阻挡资源!");
            return;
        }
        var (width, height, data) = BlockMapText.Split(text);
        if (!BlockMapText.Fits(width, height, data))
        {
            Log.Error(string.Format("阻挡宽高和数据数不匹配! width:{0} height:{1} length: {2}", width, height, data.Length));
            return;
        }
        CellLen = width * height;
        _mapId = mapId;
        var cells = new MapCell[CellLen];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                cells[x + y * width] = new MapCell(x, y, BlockMapText.TypeOf(data[x + y * width]));
        _cells = cells;
        _width = width;
        _height = height;
    }

    /// <summary>True when the cell under the world position is blocked for that movement (outside the map: blocked).</summary>
    public bool IsBlock(Vector3 position, SeekStatus status) => IsBlock(CellX(position.X), CellX(position.Z), status);

    public bool IsBlock(int x, int y, SeekStatus status) => !IsInside(x, y) || Blocks(_cells[x + y * _width].blockType, status);

    /// <summary>The linear index of the cell under the position, clamped into the map; x and z receive the clamped cell.</summary>
    public int GetIdx(Vector3 position, out int x, out int z)
    {
        x = Clamp(CellX(position.X), _width);
        z = Clamp(CellX(position.Z), _height);
        return x + z * _width;
    }

    public int GetIdx(int x, int z) => x + z * _width;

    public Vector3 GetVector3Pos(int x, int z) => new(x / _scale + _offset, 0, z / _scale + _offset);

    /// <summary>The cell's four corners at a height, counter-clockwise seen from above.</summary>
    public Vector3[] GetVector3Positions(int x, int z, int height)
    {
        var size = GetIdxWidth();
        float x0 = x * size, z0 = z * size;
        return [new(x0, height, z0), new(x0 + size, height, z0), new(x0 + size, height, z0 + size), new(x0, height, z0 + size)];
    }

    /// <summary>The size of a cell in world units.</summary>
    public float GetIdxWidth() => 1 / _scale;

    /// <summary>The world centre of the usable cell nearest the position along the eight rays from it.</summary>
    public Vector3 GetNearestDisBlockPos(Vector3 position, SeekStatus status) =>
        GetNearestDisBlockPos(CellX(position.X), CellX(position.Z), status);

    public Vector3 GetNearestDisBlockPos(int x, int z, SeekStatus status)
    {
        var cell = Nearest(x, z, status);
        return GetVector3Pos(cell._x, cell._y);
    }

    /// <summary>The same for a linear index, which must lie inside the map.</summary>
    public Vector3 GetNearestDisBlockPos(int idx, SeekStatus status)
    {
        if (idx < 0 || idx >= CellLen) throw new ArgumentOutOfRangeException(nameof(idx), idx, "The cell index lies outside the map.");
        return GetNearestDisBlockPos(idx % _width, idx / _width, status);
    }

    /// <summary>The centre of a uniformly random cell of the map (it may be blocked).</summary>
    public Vector3 GetRandomDisBlockPos() => GetVector3Pos(_random.Next(Math.Max(1, _width)), _random.Next(Math.Max(1, _height)));

    /// <summary>
    /// The last free cell (manual walking) of a straight run from the start
    /// cell in the direction (dx, dy); the start when the first step is
    /// blocked or the direction is (0, 0).
    /// </summary>
    public MapCell GetJoystickPath(int startX, int startY, int dx, int dy)
    {
        var cell = new MapCell(startX, startY);
        if (dx == 0 && dy == 0) return cell;
        while (!IsBlock(cell._x + dx, cell._y + dy, SeekStatus.run))
        {
            cell._x += dx;
            cell._y += dy;
        }
        return cell;
    }

    /// <summary>True when the cell under the position is a safety area (green).</summary>
    public bool IsSafetyArea(Vector3 position) => TypeAt(CellX(position.X), CellX(position.Z)) == (int)BlockType.green;

    /// <summary>True when the cell under the position is a hiding place.</summary>
    public bool IsHidingPlace(Vector3 position) => TypeAt(CellX(position.X), CellX(position.Z)) == (int)BlockType.grep;

    /// <summary>The block type of cell (x, y), or -1 outside the map.</summary>
    public int TypeAt(int x, int y) => IsInside(x, y) ? _cells[x + y * _width].blockType : -1;

    public bool IsInside(int x, int y) => x >= 0 && y >= 0 && x < _width && y < _height;

    /// <summary>The block rule: in manual walking walls and unknown types block; automatic walking avoids blue too.</summary>
    public static bool Blocks(int type, SeekStatus status) => status switch
    {
        SeekStatus.run => type == (int)BlockType.red || type >= (int)BlockType.max,
        SeekStatus.auto_run => type == (int)BlockType.red || type == (int)BlockType.blue || type >= (int)BlockType.max,
        _ => true,
    };

    /// <summary>
    /// The cell itself when usable, else the first usable cell on the eight rays
    /// from it by distance, then direction order; the cell itself when none is.
    /// </summary>
    private MapCell Nearest(int x, int y, SeekStatus status)
    {
        var q = new MapCell(x, y);
        if (!IsBlock(x, y, status)) return q;
        var reach = Math.Max(_width, _height);
        for (var k = 0; k < reach; k++)
            foreach (var d in DIR_NORMALS)
            {
                int cx = x + k * d._x, cy = y + k * d._y;
                if (IsInside(cx, cy) && !Blocks(_cells[cx + cy * _width].blockType, status)) return new MapCell(cx, cy);
            }
        return q;
    }

    // Truncation toward zero, as the map's cells are laid out.
    private int CellX(float world) => (int)(world * _scale);

    private static int Clamp(int v, int size) => v < 0 ? 0 : v > size - 1 ? size - 1 : v;
}
