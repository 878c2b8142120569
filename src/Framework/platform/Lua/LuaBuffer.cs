using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua;

/// <summary>
/// Pushes bytes that are not in an array of their own (a slice of a receive buffer), and host
/// strings, as Lua strings: Lua copies the bytes once into its string, and nothing is allocated
/// on the managed side (the binding layer's own push encodes each string into a new array).
/// </summary>
internal static partial class LuaBuffer
{
    // The native Lua library the binding layer ships and loads.
    private const string LuaLibrary = "lua54";

    // A text that surely fits this many UTF-8 bytes (three at most a character) is encoded on the stack; longer ones into a rented buffer.
    private const int StackBytes = 1024;

    public static unsafe void Push(LuaState state, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* at = bytes)
            lua_pushlstring(state.Handle, at, (nuint)bytes.Length);
    }

    /// <summary>A host string as a UTF-8 Lua string (nil for null), as scripts' strings are.</summary>
    public static void Push(LuaState state, string? text)
    {
        if (text == null)
        {
            state.PushNil();
            return;
        }
        if (text.Length <= StackBytes / 3)
        {
            Span<byte> bytes = stackalloc byte[StackBytes];
            Push(state, bytes[..Encoding.UTF8.GetBytes(text, bytes)]);
            return;
        }
        var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        try
        {
            Push(state, rented.AsSpan(0, Encoding.UTF8.GetBytes(text, rented)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    [LibraryImport(LuaLibrary)]
    private static unsafe partial byte* lua_pushlstring(IntPtr state, byte* bytes, nuint length);
}
