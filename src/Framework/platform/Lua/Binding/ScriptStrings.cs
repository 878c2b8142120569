namespace Framework.Platform.Lua.Binding;

/// <summary>
/// Turns Lua strings into host strings, reusing the host string when the same
/// Lua string comes again. Short Lua strings are interned, so a script that
/// passes the same text keeps passing the same bytes at the same address; the
/// cache is keyed by that address and always compares the bytes, so a
/// collected and reused address never yields a stale string. Fixed size; main thread only.
/// </summary>
internal sealed class ScriptStrings
{
    private const int Slots = 512;
    private const int MaxCachedLength = 256;

    private readonly IntPtr[] _addresses = new IntPtr[Slots];
    private readonly byte[]?[] _bytes = new byte[Slots][];
    private readonly string?[] _strings = new string[Slots];

    public unsafe string Read(IntPtr state, int index)
    {
        var data = LuaNative.lua_tolstring(state, index, out var length);
        var span = new ReadOnlySpan<byte>((void*)data, checked((int)length));
        if (span.Length > MaxCachedLength) return System.Text.Encoding.UTF8.GetString(span);
        var slot = (int)(((ulong)data >> 4) % Slots);
        if (_addresses[slot] == data && _bytes[slot] is { } known && span.SequenceEqual(known)) return _strings[slot]!;
        var text = System.Text.Encoding.UTF8.GetString(span);
        _addresses[slot] = data;
        _bytes[slot] = span.ToArray();
        _strings[slot] = text;
        return text;
    }
}
