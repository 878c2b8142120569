using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua;

/// <summary>
/// The opener of the built-in native module "astar". Its functions arrive with
/// the path finder; until then <c>require 'astar'</c> yields an empty module table.
/// </summary>
public static class AstarModule
{
    public const string Name = "astar";

    /// <summary>Made once and kept, as the native opener is.</summary>
    public static readonly LuaFunction Opener = Open;

    private static int Open(IntPtr state)
    {
        var l = LuaState.FromIntPtr(state);
        l.NewTable();
        return 1;
    }
}
