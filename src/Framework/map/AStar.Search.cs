using System.Numerics;

namespace Framework.Map;

/// <summary>
/// The path search: A* over 8-connected cells with a Manhattan estimate, in
/// which a new cell is reached straight from its predecessor's parent when the
/// line between them is clear for automatic walking, so paths come out as few
/// long legs. The node array, the open list and the result list are kept and
/// reused while the map size stays, so a search allocates only its result.
/// </summary>
public sealed partial class AStar
{
    private const float StraightStep = 1.0f;
    private const float DiagonalStep = 1.414f;
    private const float BluePenalty = 10.0f;
    private const int BlueFreeReach = 4;

    private readonly List<MapCell> _path = new();
    private PathNode[] nodeList = [];
    private int[] arr = [];
    private int _heapCount;
    private int _search;

    /// <summary>
    /// The waypoints from start to end as x, y pairs (x0, y0, x1, y1, ...):
    /// every corner after the start, ending with the end cell; none when the
    /// cells are the same or the end cannot be reached. The movement argument is
    /// kept for callers: the search always walks by the manual rule and tests
    /// straight lines by the automatic one.
    /// </summary>
    public int[]? GetPath(Vector3 start, Vector3 end, SeekStatus status)
    {
        if (!FindPath(start, end)) return null;
        var result = new int[_path.Count * 2];
        for (var i = 0; i < _path.Count; i++)
        {
            result[i * 2] = _path[i]._x;
            result[i * 2 + 1] = _path[i]._y;
        }
        return result;
    }

    /// <summary>The waypoints of the last successful search; valid until the next one.</summary>
    public IReadOnlyList<MapCell> LastPath => _path;

    /// <summary>Searches and leaves the waypoints in <see cref="LastPath"/>; false when there is no path.</summary>
    public bool FindPath(Vector3 start, Vector3 end)
    {
        _path.Clear();
        var s = GetIdx(start, out var sx, out var sy);
        var t = GetIdx(end, out var tx, out var ty);
        if (s < 0 || s >= CellLen || t < 0 || t >= CellLen) return false;
        if (s == t) return false;
        if (IsClear(sx, sy, tx, ty, SeekStatus.auto_run))
        {
            _path.Add(new MapCell(tx, ty));
            return true;
        }
        PrepareSearch();
        if (!Search(s, sx, sy, tx, ty)) return false;
        for (var node = nodeList[t]; node._parent != node; node = node._parent!) _path.Add(node._pos);
        _path.Reverse();
        return true;
    }

    private void PrepareSearch()
    {
        if (nodeList.Length != CellLen)
        {
            nodeList = new PathNode[CellLen];
            for (var i = 0; i < nodeList.Length; i++) nodeList[i] = new PathNode();
            _search = 0;
        }
        // Kept when larger: the list may have grown past one slot per cell in an earlier search.
        if (arr.Length < Math.Max(CellLen, 2)) arr = new int[Math.Max(CellLen, 2)];
        // A new search number makes every node's status none without visiting them.
        if (++_search == int.MaxValue)
        {
            foreach (var n in nodeList) n._search = 0;
            _search = 1;
        }
        arr[0] = -1;
        _heapCount = 0;
    }

    private bool Search(int s, int sx, int sy, int tx, int ty)
    {
        var width = _width;
        var cells = _cells;
        var start = nodeList[s];
        start._g = 0;
        start._h = start._f = Math.Abs(tx - sx) + Math.Abs(ty - sy);
        start._parent = start;
        start._search = _search;
        start._status = PathNodeStatus.none;
        Push(s);

        while (_heapCount > 0)
        {
            var c = Pop();
            var current = nodeList[c];
            if (StatusOf(current) == PathNodeStatus.closed) continue;
            int cx = c % width, cy = c / width;
            current._pos = new MapCell(cx, cy);
            if (cx == tx && cy == ty)
            {
                current._status = PathNodeStatus.closed;
                return true;
            }
            var parent = current._parent!;
            for (var i = 0; i < 8; i++)
            {
                var d = DIR_NORMALS[i];
                int nx = cx + d._x, ny = cy + d._y;
                if (IsBlock(nx, ny, SeekStatus.run)) continue;
                // A diagonal step also needs the cells one step beyond the new cell along each axis.
                if (i >= 4 && (IsBlock(nx + d._x, ny, SeekStatus.run) || IsBlock(nx, ny + d._y, SeekStatus.run))) continue;

                var n = nx + ny * width;
                var h = Math.Abs(tx - nx) + Math.Abs(ty - ny);
                var tentative = current._g + (i >= 4 ? DiagonalStep : StraightStep);
                if (cells[n].blockType == (int)BlockType.blue && h > BlueFreeReach) tentative += BluePenalty;
                var node = nodeList[n];
                var old = StatusOf(node) == PathNodeStatus.none ? float.MaxValue : node._g;

                var px = parent._pos._x;
                var py = parent._pos._y;
                if (IsClear(px, py, nx, ny, SeekStatus.auto_run))
                {
                    var cand = parent._g + MathF.Sqrt((px - nx) * (px - nx) + (py - ny) * (py - ny));
                    if (cand < old) Open(node, n, nx, ny, parent, cand, h);
                }
                else if (tentative < old)
                {
                    Open(node, n, nx, ny, current, tentative, h);
                }
            }
            current._status = PathNodeStatus.closed;
        }
        return false;
    }

    private void Open(PathNode node, int index, int x, int y, PathNode parent, float g, float h)
    {
        node._pos = new MapCell(x, y);
        node._parent = parent;
        node._g = g;
        node._h = h;
        node._f = h + g;
        node._search = _search;
        Push(index);
        node._status = PathNodeStatus.open;
    }

    private PathNodeStatus StatusOf(PathNode node) => node._search == _search ? node._status : PathNodeStatus.none;

    /// <summary>
    /// True when the Bresenham walk from a toward b meets no blocked cell; a is
    /// tested, b never is. Cells outside the map block, so every walk ends.
    /// </summary>
    public bool IsClear(int ax, int ay, int bx, int by, SeekStatus status)
    {
        var dx = Math.Abs(bx - ax);
        var dy = Math.Abs(by - ay);
        var stepX = bx - ax > 0 ? 1 : -1;
        var stepY = by - ay > 0 ? 1 : -1;
        // The major axis takes a step every time, the minor one when the error says so; equal spans walk along y.
        var xMajor = dy < dx;
        var major = xMajor ? dx : dy;
        var minor = xMajor ? dy : dx;
        var e = 2 * minor - major;
        int x = ax, y = ay;
        while (true)
        {
            if (IsBlock(x, y, status)) return false;
            if (e >= 0)
            {
                if (xMajor) y += stepY;
                else x += stepX;
                e += 2 * (minor - major);
            }
            else e += 2 * minor;
            if (xMajor)
            {
                x += stepX;
                if (x == bx) return true;
            }
            else
            {
                y += stepY;
                if (y == by) return true;
            }
        }
    }

    // The open list: a binary min-heap of cell indexes by the nodes' total cost, 1-based.
    private void Push(int index)
    {
        // Cells are pushed again when improved, so the list can outgrow one slot per cell: it grows then.
        if (_heapCount + 1 >= arr.Length) Array.Resize(ref arr, arr.Length * 2);
        var i = ++_heapCount;
        arr[i] = index;
        var f = nodeList[index]._f;
        while (i > 1 && f < nodeList[arr[i >> 1]]._f)
        {
            arr[i] = arr[i >> 1];
            i >>= 1;
        }
        arr[i] = index;
    }

    private int Pop()
    {
        var top = arr[1];
        var last = arr[_heapCount--];
        if (_heapCount == 0) return top;
        var f = nodeList[last]._f;
        var i = 1;
        while (true)
        {
            var child = i * 2;
            if (child > _heapCount) break;
            if (child + 1 <= _heapCount && nodeList[arr[child + 1]]._f < nodeList[arr[child]]._f) child++;
            if (!(nodeList[arr[child]]._f < f)) break;
            arr[i] = arr[child];
            i = child;
        }
        arr[i] = last;
        return top;
    }
}
