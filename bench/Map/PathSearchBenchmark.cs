using BenchmarkDotNet.Attributes;
using Framework.Map;

/// <summary>
/// The path finder's search against the textbook one on the same random maps
/// (30% walls, start and end at opposite corners), in the same run. Both keep
/// their arrays between searches; the allocation column is bytes per search.
/// </summary>
[MemoryDiagnoser]
public class PathSearchBenchmark
{
    private RandomMap _map = null!;
    private AStar _finder = null!;
    private TextbookAStar _textbook = null!;

    [Params(256, 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _map = new RandomMap(Size);
        _finder = _map.Load();
        _textbook = new TextbookAStar(Size, Size, _map.Walls);
        // Warmed: both have made their arrays.
        var ours = _finder.GetPath(_map.StartWorld, _map.EndWorld, SeekStatus.run) ?? throw new InvalidOperationException("no path on the map");
        var textbook = Textbook() ?? throw new InvalidOperationException("no textbook path on the map");
        var before = GC.GetAllocatedBytesForCurrentThread();
        const int runs = 20;
        for (var i = 0; i < runs; i++) GetPath();
        var perSearch = (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
        Console.WriteLine($"// {Size}x{Size}: GetPath {ours.Length / 2} waypoints, length {Length(_map.Start, ours):F1} cells, " +
            $"{perSearch} bytes per search, of which the result array {24 + 4 * ours.Length}; " +
            $"textbook {textbook.Length / 2} cells, length {Length(_map.Start, textbook):F1} cells");
    }

    private static double Length((int X, int Y) start, int[] path)
    {
        var (x, y) = start;
        var length = 0.0;
        for (var i = 0; i < path.Length; i += 2)
        {
            length += Math.Sqrt(Math.Pow(path[i] - x, 2) + Math.Pow(path[i + 1] - y, 2));
            (x, y) = (path[i], path[i + 1]);
        }
        return length;
    }

    [Benchmark(Baseline = true)]
    public int[]? Textbook() => _textbook.FindPath(_map.Start.X, _map.Start.Y, _map.End.X, _map.End.Y);

    [Benchmark]
    public int[]? GetPath() => _finder.GetPath(_map.StartWorld, _map.EndWorld, SeekStatus.run);
}
