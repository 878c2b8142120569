/// <summary>
/// The textbook search to compare with: A* on 8-connected cells (diagonal
/// steps cost the square root of two and may not cut a wall corner), the
/// octile distance as the estimate, .NET's PriorityQueue as the open list with
/// stale entries skipped, and its arrays kept between searches of one map.
/// Answers the cells from start to end, end included.
/// </summary>
public sealed class TextbookAStar(int width, int height, bool[] walls)
{
    private static readonly (int X, int Y, float Cost)[] Steps =
    [
        (0, 1, 1f), (0, -1, 1f), (-1, 0, 1f), (1, 0, 1f),
        (-1, 1, MathF.Sqrt(2)), (1, 1, MathF.Sqrt(2)), (-1, -1, MathF.Sqrt(2)), (1, -1, MathF.Sqrt(2)),
    ];

    private readonly float[] _g = new float[width * height];
    private readonly int[] _parent = new int[width * height];
    private readonly bool[] _closed = new bool[width * height];
    private readonly PriorityQueue<int, float> _open = new();

    public int[]? FindPath(int sx, int sy, int tx, int ty)
    {
        Array.Fill(_g, float.MaxValue);
        Array.Clear(_closed);
        _open.Clear();
        var start = sx + sy * width;
        var end = tx + ty * width;
        _g[start] = 0;
        _parent[start] = start;
        _open.Enqueue(start, Octile(sx, sy, tx, ty));
        while (_open.TryDequeue(out var c, out _))
        {
            if (_closed[c]) continue;
            if (c == end) return Walk(start, end);
            _closed[c] = true;
            int cx = c % width, cy = c / width;
            foreach (var (dx, dy, cost) in Steps)
            {
                int nx = cx + dx, ny = cy + dy;
                if (Blocked(nx, ny)) continue;
                if (dx != 0 && dy != 0 && (Blocked(cx + dx, cy) || Blocked(cx, cy + dy))) continue;
                var n = nx + ny * width;
                var g = _g[c] + cost;
                if (_closed[n] || g >= _g[n]) continue;
                _g[n] = g;
                _parent[n] = c;
                _open.Enqueue(n, g + Octile(nx, ny, tx, ty));
            }
        }
        return null;
    }

    private bool Blocked(int x, int y) => x < 0 || y < 0 || x >= width || y >= height || walls[x + y * width];

    private static float Octile(int x, int y, int tx, int ty)
    {
        int dx = Math.Abs(tx - x), dy = Math.Abs(ty - y);
        return Math.Max(dx, dy) + (MathF.Sqrt(2) - 1) * Math.Min(dx, dy);
    }

    private int[] Walk(int start, int end)
    {
        var count = 0;
        for (var c = end; c != start; c = _parent[c]) count++;
        var path = new int[count * 2];
        var i = path.Length;
        for (var c = end; c != start; c = _parent[c])
        {
            path[--i] = c / width;
            path[--i] = c % width;
        }
        return path;
    }
}
