using System.Runtime.InteropServices;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua;

/// <summary>
/// Pushes bytes that are not in an array of their own (a slice of a receive buffer) as one Lua
/// string: Lua copies them once into the string, and nothing is allocated on the managed side.
/// The binding layer's own push takes whole arrays only.
/// </summary>
internal static partial class LuaBuffer
{
    // The native Lua library the binding layer ships and loads.
    private const string LuaLibrary = "lua54";

    public static unsafe void Push(LuaState state, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* at = bytes)
            lua_pushlstring(state.Handle, at, (nuint)bytes.Length);
    }

    [LibraryImport(LuaLibrary)]
    private static unsafe partial byte* lua_pushlstring(IntPtr state, byte* bytes, nuint length);
}
