using System.Numerics;
using Framework.Map;
using Framework.Platform.Lua.Binding;
using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua;

/// <summary>
/// The built-in native module "astar": path search, walkability and nearest
/// usable cells on the path finder's current map, as direct functions that read
/// their arguments off the stack and push plain numbers and tables (no host
/// objects, nothing allocated on the host side per call). World positions are
/// x and z; cells are column and row; the movement is 0 (manual, the default)
/// or 1 (automatic).
/// </summary>
public static class AstarModule
{
    public const string Name = "astar";

    /// <summary>Made once and kept, as the native opener is.</summary>
    public static readonly LuaFunction Opener = Open;

    private static readonly (string Name, LuaFunction Function)[] Functions =
    [
        ("path", Path),
        ("isblock", IsBlock),
        ("isblockat", IsBlockAt),
        ("nearest", Nearest),
        ("nearestat", NearestAt),
        ("size", Size),
    ];

    // Each function is wrapped so that its argument errors are raised in Lua, never from here.
    private static int Open(IntPtr state)
    {
        var l = LuaState.FromIntPtr(state);
        var binder = ScriptBinder.Of(l);
        l.CreateTable(0, Functions.Length);
        foreach (var (name, function) in Functions)
        {
            binder.PushGuarded(l, function);
            l.SetField(-2, name);
        }
        return 1;
    }

    // path(startX, startZ, endX, endZ) -> {x1, y1, x2, y2, ...} (the waypoints after the start) or nil.
    private static int Path(IntPtr state)
    {
        var l = LuaState.FromIntPtr(state);
        if (!Numbers(l, 4)) return ArgumentError(l, "astar.path(startX, startZ, endX, endZ) takes four numbers");
        var finder = AStar.Instance;
        var start = new Vector3((float)l.ToNumber(1), 0, (float)l.ToNumber(2));
        var end = new Vector3((float)l.ToNumber(3), 0, (float)l.ToNumber(4));
        if (!finder.FindPath(start, end))
        {
            l.PushNil();
            return 1;
        }
        var path = finder.LastPath;
        l.CreateTable(path.Count * 2, 0);
        for (var i = 0; i < path.Count; i++)
        {
            l.PushInteger(path[i]._x);
            l.RawSetInteger(-2, i * 2 + 1);
            l.PushInteger(path[i]._y);
            l.RawSetInteger(-2, i * 2 + 2);
        }
        return 1;
    }

    // isblock(x, y [, movement]) -> boolean, for a cell.
    private static int IsBlock(IntPtr state)
    {
        var l = LuaState.FromIntPtr(state);
        if (!Numbers(l, 2)) return ArgumentError(l, "astar.isblock(x, y [, movement]) takes a cell's column and row");
        l.PushBoolean(AStar.Instance.IsBlock((int)l.ToNumber(1), (int)l.ToNumber(2), Movement(l, 3)));
        return 1;
    }

    // isblockat(worldX, worldZ [, movement]) -> boolean, for the cell under a world position.
    private static int IsBlockAt(IntPtr state)
    {
        var l = LuaState.FromIntPtr(state);
        if (!Numbers(l, 2)) return ArgumentError(l, "astar.isblockat(x, z [, movement]) takes a world position");
        l.PushBoolean(AStar.Instance.IsBlock(new Vector3((float)l.ToNumber(1), 0, (float)l.ToNumber(2)), Movement(l, 3)));
        return 1;
    }

    // nearest(x, y [, movement]) -> worldX, worldZ of the nearest usable cell's centre.
    private static int Nearest(IntPtr state)
    {
        var l = LuaState.FromIntPtr(state);
        if (!Numbers(l, 2)) return ArgumentError(l, "astar.nearest(x, y [, movement]) takes a cell's column and row");
        return PushXZ(l, AStar.Instance.GetNearestDisBlockPos((int)l.ToNumber(1), (int)l.ToNumber(2), Movement(l, 3)));
    }

    // nearestat(worldX, worldZ [, movement]) -> worldX, worldZ.
    private static int NearestAt(IntPtr state)
    {
        var l = LuaState.FromIntPtr(state);
        if (!Numbers(l, 2)) return ArgumentError(l, "astar.nearestat(x, z [, movement]) takes a world position");
        var position = new Vector3((float)l.ToNumber(1), 0, (float)l.ToNumber(2));
        return PushXZ(l, AStar.Instance.GetNearestDisBlockPos(position, Movement(l, 3)));
    }

    // size() -> width, height of the loaded map in cells (0, 0 before one is loaded).
    private static int Size(IntPtr state)
    {
        var l = LuaState.FromIntPtr(state);
        l.PushInteger(AStar.Instance.Width);
        l.PushInteger(AStar.Instance.Height);
        return 2;
    }

    private static bool Numbers(LuaState l, int count)
    {
        for (var i = 1; i <= count; i++)
            if (l.Type(i) != LuaType.Number) return false;
        return true;
    }

    private static SeekStatus Movement(LuaState l, int index) =>
        l.Type(index) == LuaType.Number ? (SeekStatus)(int)l.ToNumber(index) : SeekStatus.run;

    private static int PushXZ(LuaState l, Vector3 p)
    {
        l.PushNumber(p.X);
        l.PushNumber(p.Z);
        return 2;
    }

    private static int ArgumentError(LuaState l, string message) => ScriptFault.Fail(l, message);
}
