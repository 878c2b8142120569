namespace Framework.Map;

/// <summary>
/// Offers the designer the game's map types by name: read once from the
/// authoring tree's "MapType.txt" (GB2312, "name=type" pieces separated by commas).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MapTypeAttribute : Attribute
{
    public const string TablePath = "/../../../ExcelConfig/MapType.txt";

    public static int[] Types { get; private set; } = [];

    public static string[] Names { get; private set; } = [];

    public static string[] GetNames()
    {
        EnsureLoaded();
        return Names;
    }

    public static int GetMapTypeByIdx(int idx)
    {
        EnsureLoaded();
        return Types[idx];
    }

    /// <summary>The index of a map type, -1 when there is none.</summary>
    public static int GetDefaultIndex(int mapType)
    {
        EnsureLoaded();
        return Array.IndexOf(Types, mapType);
    }

    /// <summary>Forgets the table; the next call reads the file again.</summary>
    public static void Clear()
    {
        Types = [];
        Names = [];
    }

    private static void EnsureLoaded()
    {
        if (Types.Length > 0) return;
        var path = AuthoringData.PathOf(TablePath);
        var text = File.ReadAllText(path, AuthoringData.Gb2312);
        var names = new List<string>();
        var types = new List<int>();
        foreach (var piece in text.Split(','))
        {
            // A comma after the last pair leaves only a line end.
            if (string.IsNullOrWhiteSpace(piece)) continue;
            var pair = piece.Split('=');
            if (pair.Length < 2) throw new FormatException($"{path}: \"{piece.Trim()}\" is not name=type.");
            names.Add(pair[0].Trim('\n', '\r'));
            types.Add(int.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Names = [.. names];
        Types = [.. types];
    }
}
