using System.Runtime.InteropServices;

namespace Framework.Platform.Lua.Binding;

/// <summary>The few native Lua calls the binding needs that the managed wrapper only offers with a copy.</summary>
internal static partial class LuaNative
{
    private const string Library = "lua54";

    /// <summary>The string's bytes inside the Lua state (valid while the value is on the stack) and their length.</summary>
    [LibraryImport(Library)]
    internal static partial IntPtr lua_tolstring(IntPtr state, int index, out nuint length);
}
