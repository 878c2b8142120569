namespace Framework.Map;

/// <summary>
/// Offers the designer monsters, NPCs, collectables and transport points by
/// name, grouped by map (the first three digits of a type id), read once from
/// the game's generated Lua configuration tables in the authoring tree.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed partial class MonsterTypeAttribute : Attribute
{
    public static Dictionary<int, ObjConfig> MonsterConfigs { get; } = new();
    public static Dictionary<string, List<string>> MonsterNamesDic { get; } = new(StringComparer.Ordinal);
    public static Dictionary<string, List<int>> MonsterIdDic { get; } = new(StringComparer.Ordinal);
    public static Dictionary<int, ObjConfig> NpcConfigs { get; } = new();
    public static Dictionary<string, List<string>> NpcNamesDic { get; } = new(StringComparer.Ordinal);
    public static Dictionary<string, List<int>> NpcIdDic { get; } = new(StringComparer.Ordinal);
    public static Dictionary<int, ObjConfig> CollectConfigs { get; } = new();
    public static Dictionary<string, List<string>> CollectNamesDic { get; } = new(StringComparer.Ordinal);
    public static Dictionary<string, List<int>> CollectIdDic { get; } = new(StringComparer.Ordinal);
    public static Dictionary<int, ObjConfig> TransConfigs { get; } = new();
    public static List<string> TransNames { get; } = new();
    public static List<int> TransId { get; } = new();
    public static Dictionary<int, ObjConfig> DefaultConfigs { get; } = new();
    public static string[] DefaultNames { get; } = [];

    /// <summary>The map groups of the type's table (none for transport points and types without a table).</summary>
    public static string[] GetMapIds(int type)
    {
        EnsureLoaded();
        return Table(type) is { Names: { } names } ? [.. names.Keys] : DefaultNames;
    }

    /// <summary>The names of a map group (transport points: all of them).</summary>
    public static string[] GetNames(int type, string mapId)
    {
        EnsureLoaded();
        if (type == (int)ObjInfo.ObjType.跳转点) return [.. TransNames];
        return Table(type) is { Names: { } names } && names.TryGetValue(mapId, out var list) ? [.. list] : DefaultNames;
    }

    /// <summary>The type id at an index of a map group (transport points: of all); 0 when out of range or missing.</summary>
    public static int GetTypeId(int type, int idx, string mapId)
    {
        var ids = Ids(type, mapId);
        return ids != null && idx >= 0 && idx < ids.Count ? ids[idx] : 0;
    }

    /// <summary>The index of a type id in its map group (transport points: among all); -1 when missing.</summary>
    public static int GetDefaultIndex(int type, int typeId, string mapId) => Ids(type, mapId)?.IndexOf(typeId) ?? -1;

    public static ObjConfig? GetConfigByTypeId(int type, int typeId)
    {
        EnsureLoaded();
        var configs = type == (int)ObjInfo.ObjType.跳转点 ? TransConfigs : Table(type)?.Configs ?? DefaultConfigs;
        return configs.GetValueOrDefault(typeId);
    }

    /// <summary>Forgets the tables; the next call reads them again.</summary>
    public static void Clear()
    {
        foreach (var table in new[] { Monsters, Npcs, Collects })
        {
            table.Configs.Clear();
            table.Names.Clear();
            table.Ids.Clear();
        }
        TransConfigs.Clear();
        TransNames.Clear();
        TransId.Clear();
    }

    private static List<int>? Ids(int type, string mapId)
    {
        EnsureLoaded();
        if (type == (int)ObjInfo.ObjType.跳转点) return TransId;
        return Table(type) is { Ids: { } ids } && ids.TryGetValue(mapId, out var list) ? list : null;
    }

    private static GroupedTable? Table(int type) => type switch
    {
        (int)ObjInfo.ObjType.Npc => Npcs,
        (int)ObjInfo.ObjType.怪物 => Monsters,
        (int)ObjInfo.ObjType.采集物 => Collects,
        _ => null,
    };

    private static GroupedTable Monsters => new(MonsterConfigs, MonsterNamesDic, MonsterIdDic);
    private static GroupedTable Npcs => new(NpcConfigs, NpcNamesDic, NpcIdDic);
    private static GroupedTable Collects => new(CollectConfigs, CollectNamesDic, CollectIdDic);

    private sealed record GroupedTable(Dictionary<int, ObjConfig> Configs, Dictionary<string, List<string>> Names, Dictionary<string, List<int>> Ids);
}
