using System.Numerics;
using Framework.Map;

/// <summary>
/// A square map of random walls (30% of the cells, from a fixed seed) with a
/// free start near one corner and a free end near the opposite one that the
/// textbook search can reach.
/// </summary>
public sealed class RandomMap
{
    public RandomMap(int size, int seed = 7)
    {
        Size = size;
        var random = new Random(seed);
        Walls = new bool[size * size];
        for (var i = 0; i < Walls.Length; i++) Walls[i] = random.NextDouble() < 0.3;
        var text = new char[size * size];
        for (var i = 0; i < text.Length; i++) text[i] = Walls[i] ? '1' : '0';
        Text = $"{size},{size},{new string(text)}";
        Start = Free(2, 2);
        End = Free(size - 3, size - 3);
    }

    public int Size { get; }
    public bool[] Walls { get; }
    public string Text { get; }
    public (int X, int Y) Start { get; }
    public (int X, int Y) End { get; }

    public Vector3 StartWorld => new(Start.X * 0.5f + 0.25f, 0, Start.Y * 0.5f + 0.25f);
    public Vector3 EndWorld => new(End.X * 0.5f + 0.25f, 0, End.Y * 0.5f + 0.25f);

    /// <summary>A path finder holding this map.</summary>
    public AStar Load()
    {
        var finder = new AStar();
        var reader = MapTexts.Reader;
        MapTexts.Reader = _ => Text;
        try
        {
            finder.Load("bench", 1);
        }
        finally
        {
            MapTexts.Reader = reader;
        }
        return finder;
    }

    // The free cell nearest (x, y) walking back along the diagonal.
    private (int X, int Y) Free(int x, int y)
    {
        while (Walls[x + y * Size]) { x += x < Size / 2 ? 1 : -1; y += y < Size / 2 ? 1 : -1; }
        return (x, y);
    }
}
