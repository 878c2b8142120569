using System.Numerics;
using Framework.Map;

namespace Framework.Tests.Map;

/// <summary>Block maps written as rows (row 0 first), loaded into a fresh path finder through the real map text reader.</summary>
internal static class MapFixture
{
    public static string Text(params string[] rows) => $"{rows[0].Length},{rows.Length},{string.Concat(rows)}";

    public static AStar Load(params string[] rows)
    {
        var finder = new AStar();
        LoadInto(finder, Text(rows));
        return finder;
    }

    public static void LoadInto(AStar finder, string text, int mapId = 1) =>
        LoadWith(finder, path => path == "map/test" ? text : null, "map/test", mapId);

    /// <summary>Loads a path through a reader of map texts of the test's own, then puts the usual reader back.</summary>
    public static void LoadWith(AStar finder, Func<string, string?> reader, string path, int mapId)
    {
        var previous = MapTexts.Reader;
        MapTexts.Reader = reader;
        try
        {
            finder.Load(path, mapId);
        }
        finally
        {
            MapTexts.Reader = previous;
        }
    }

    /// <summary>The world centre of a cell.</summary>
    public static Vector3 At(int x, int y) => new(x * 0.5f + 0.25f, 0, y * 0.5f + 0.25f);

    public static string Cells(int[]? path)
    {
        if (path == null) return "none";
        var parts = new List<string>();
        for (var i = 0; i + 1 < path.Length; i += 2) parts.Add($"{path[i]},{path[i + 1]}");
        return string.Join(" ", parts);
    }
}
