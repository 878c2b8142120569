using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Framework.Platform.Lua.Binding;

/// <summary>
/// The native Lua calls on the bindings' hot path, declared here so that the
/// few that never allocate inside Lua (and so can never run a collector that
/// calls back into managed code) skip the runtime's thread transition.
/// </summary>
internal static partial class LuaNative
{
    private const string Library = "lua54";

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial int lua_gettop(IntPtr state);

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial int lua_type(IntPtr state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial int lua_toboolean(IntPtr state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial int lua_isinteger(IntPtr state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial double lua_tonumberx(IntPtr state, int index, IntPtr isNumber);

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial long lua_tointegerx(IntPtr state, int index, IntPtr isNumber);

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial void lua_pushboolean(IntPtr state, int value);

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial void lua_pushinteger(IntPtr state, long value);

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial void lua_pushnumber(IntPtr state, double value);

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial void lua_pushnil(IntPtr state);

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial IntPtr lua_touserdata(IntPtr state, int index);

    [LibraryImport(Library), SuppressGCTransition]
    internal static partial ulong lua_rawlen(IntPtr state, int index);

    /// <summary>
    /// The bytes of a value that is already a string (valid while it is on the stack).
    /// Never call it on a number: Lua would convert it in place, allocating.
    /// </summary>
    [LibraryImport(Library), SuppressGCTransition]
    internal static partial IntPtr lua_tolstring(IntPtr state, int index, out nuint length);
}
