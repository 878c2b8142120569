/*
 * Fills the attribute's static dictionaries and lists from four generated Lua files. EnsureLoaded
 * opens one Lua state, defines GetTable in it and calls ReadTable for each file. ReadTable takes
 * the column positions from the column line, lets Lua evaluate each row and hands the resulting
 * ObjConfig to a callback, which stores it. A failure anywhere empties the collections and reaches
 * the caller.
 */
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Map;

/// <summary>
/// Reading the generated tables line by line: the "LC" line names the columns
/// (quoted), each "L1" line is one row as a Lua table constructor, evaluated in
/// a private Lua state that has no libraries (a row can build values, nothing else).
/// </summary>
public sealed partial class MonsterTypeAttribute
{
    public const string MonsterTablePath = "/../../GameLua/Config/Excel/dt_monster.lua";
    public const string NpcTablePath = "/../../GameLua/Config/Excel/dt_npc.lua";
    public const string CollectTablePath = "/../../GameLua/Config/Excel/dt_collect.lua";
    public const string TransportTablePath = "/../../GameLua/Config/Excel/dt_transport.lua";

    /// <summary>
    /// Looks up the global myTable at call time, so one definition serves each row that replaces
    /// it.
    /// </summary>
    private const string GetTableSource =
        "function GetTable(index1,index2,index3,index4) return myTable[index1],myTable[index2],myTable[index3],myTable[index4] end";

    private static void EnsureLoaded()
    {
        // The monster table is read first and Clear empties it after a failure, so its count
        // stands for the whole set.
        if (MonsterConfigs.Count > 0) return;
        using var lua = new LuaState(openLibs: false) { Encoding = System.Text.Encoding.UTF8 };
        Run(lua, GetTableSource, "GetTable");
        try
        {
            ReadTable(lua, MonsterTablePath, (config, group) => AddGrouped(Monsters, config, group));
            ReadTable(lua, NpcTablePath, (config, group) => AddGrouped(Npcs, config, group));
            ReadTable(lua, CollectTablePath, (config, group) => AddGrouped(Collects, config, group));
            // Transport rows have no groups; both flat lists grow together, so one index picks the
            // name and the id of the same row.
            ReadTable(lua, TransportTablePath, (config, _) =>
            {
                TransConfigs[config.typeId] = config;
                TransNames.Add(config.name);
                TransId.Add(config.typeId);
            });
        }
        catch
        {
            // A half-read set of tables would look loaded; the tool shows no choices instead.
            Clear();
            throw;
        }
    }

    /// <summary>
    /// Names and ids of a group are appended in step, since GetTypeId uses an index chosen among
    /// the names. A repeated type id replaces the config but adds another list entry.
    /// </summary>
    private static void AddGrouped(GroupedTable table, ObjConfig config, string group)
    {
        table.Configs[config.typeId] = config;
        if (!table.Names.TryGetValue(group, out var names)) table.Names[group] = names = new List<string>();
        if (!table.Ids.TryGetValue(group, out var ids)) table.Ids[group] = ids = new List<int>();
        names.Add(config.name);
        ids.Add(config.typeId);
    }

    /// <summary>
    /// The column line must come before the rows, because the positions found there decide which
    /// values ReadRow takes.
    /// </summary>
    private static void ReadTable(LuaState lua, string relative, Action<ObjConfig, string> add)
    {
        var path = AuthoringData.PathOf(relative);
        int id = 0, name = 0, template = 0, level = -1;
        var number = 0;
        foreach (var line in File.ReadLines(path))
        {
            number++;
            if (line.StartsWith("LC", StringComparison.Ordinal))
            {
                // Positions count from 0: {"id","name"} gives id 0 and name 1. The quotes are part
                // of the match.
                var columns = Between(line, line.IndexOf('{'), line.IndexOf('}'), path, number).Split(',');
                for (var i = 0; i < columns.Length; i++)
                    switch (columns[i].Trim())
                    {
                        case "\"id\"": id = i; break;
                        case "\"name\"": name = i; break;
                        case "\"Prefab\"": template = i; break;
                        case "\"level\"": level = i; break;
                    }
            }
            else if (line.StartsWith("L1", StringComparison.Ordinal))
            {
                var open = line.IndexOf('{');
                // The last brace closes the row even when it holds nested tables, as in {5,{1,2}}.
                var close = line.LastIndexOf('}');
                if (open < 0 || close < open) throw new FormatException($"{path}:{number}: a row needs {{...}}.");
                // The chunk name carries file and line, so a Lua error points at the row.
                Run(lua, string.Format("myTable={0}", line[open..(close + 1)]), $"{Path.GetFileName(path)}:{number}");
                var config = ReadRow(lua, id, name, template, level);
                add(config, GroupOf(config.typeId));
            }
        }

        ObjConfig ReadRow(LuaState l, int idColumn, int nameColumn, int templateColumn, int levelColumn)
        {
            l.GetGlobal("GetTable");
            // Lua counts from 1, so column 0 becomes index 1. A missing level, -1, becomes index
            // 0, which a purely positional row leaves nil.
            l.PushInteger(idColumn + 1);
            l.PushInteger(nameColumn + 1);
            l.PushInteger(templateColumn + 1);
            l.PushInteger(levelColumn + 1);
            if (l.PCall(4, 4, 0) != LuaStatus.OK) throw Failure(l, $"{path}:{number}");
            try
            {
                // The four results lie on the stack as id -4, name -3, template -2 and level -1.
                if (!l.IsInteger(-4)) throw new InvalidCastException($"{path}:{number}: the id is not an integer.");
                var config = new ObjConfig
                {
                    typeId = (int)l.ToInteger(-4),
                    name = l.ToString(-3, false) ?? "",
                    TemplatePath = l.IsNil(-2) ? "" : l.ToString(-2, false) ?? "",
                    level = levelColumn >= 0 ? (int)l.ToInteger(-1) : -1,
                };
                return config;
            }
            finally
            {
                // Runs after a refused id too, so the stack keeps its height from row to row.
                l.Pop(4);
            }
        }
    }

    /// <summary>The group key of a type id: the first three characters of its decimal text.</summary>
    public static string GroupOf(int typeId)
    {
        // 101005 gives "101", while 42 stays "42".
        var text = typeId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text.Length > 3 ? text[..3] : text;
    }

    private static string Between(string line, int open, int close, string path, int number) =>
        open >= 0 && close > open ? line[(open + 1)..close] : throw new FormatException($"{path}:{number}: the column line needs {{...}}.");

    private static void Run(LuaState lua, string chunk, string name)
    {
        // Loading only compiles the chunk; the call runs it, and its effect stays behind in
        // globals.
        if (lua.LoadString(chunk, name) != LuaStatus.OK || lua.PCall(0, 0, 0) != LuaStatus.OK) throw Failure(lua, name);
    }

    /// <summary>
    /// Expects Lua's error message on top of the stack and removes it.
    /// </summary>
    private static FormatException Failure(LuaState lua, string where)
    {
        var message = lua.ToString(-1, false) ?? "unknown error";
        lua.Pop(1);
        return new FormatException($"{where}: {message}");
    }
}
