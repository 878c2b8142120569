using KeraLua;
using LuaState = KeraLua.Lua;

namespace Framework.Platform.Lua.Binding;

/// <summary>Reading plain arguments off the Lua stack and pushing plain results, for the generated bindings, with clear errors.</summary>
public static class ScriptArgs
{
    /// <summary>The number of values on the stack (the arguments of a call).</summary>
    public static int Top(LuaState l) => LuaNative.lua_gettop(l.Handle);

    public static LuaType TypeOf(LuaState l, int index) => (LuaType)LuaNative.lua_type(l.Handle, index);

    public static void PushBoolean(LuaState l, bool value) => LuaNative.lua_pushboolean(l.Handle, value ? 1 : 0);

    public static void PushInteger(LuaState l, long value) => LuaNative.lua_pushinteger(l.Handle, value);

    public static void PushNumber(LuaState l, double value) => LuaNative.lua_pushnumber(l.Handle, value);

    /// <summary>The error for a call with a count of arguments no form of the member takes (the object a method is called on not counted).</summary>
    public static ScriptCallException WrongCount(LuaState l, string member, string wanted, int self) =>
        new($"{member}: expected {wanted} argument(s), got {Math.Max(0, l.GetTop() - self)}");

    public static bool Bool(LuaState l, int index, string member, int argument) => TypeOf(l, index) switch
    {
        LuaType.Boolean => LuaNative.lua_toboolean(l.Handle, index) != 0,
        LuaType.Nil or LuaType.None => false,
        _ => throw Mismatch(l, index, member, argument, "boolean"),
    };

    public static double Number(LuaState l, int index, string member, int argument)
    {
        if (TypeOf(l, index) != LuaType.Number) throw Mismatch(l, index, member, argument, "number");
        return LuaNative.lua_tonumberx(l.Handle, index, IntPtr.Zero);
    }

    public static long Integer(LuaState l, int index, string member, int argument)
    {
        if (TypeOf(l, index) != LuaType.Number) throw Mismatch(l, index, member, argument, "integer");
        if (LuaNative.lua_isinteger(l.Handle, index) != 0) return LuaNative.lua_tointegerx(l.Handle, index, IntPtr.Zero);
        var value = LuaNative.lua_tonumberx(l.Handle, index, IntPtr.Zero);
        if (value != Math.Floor(value) || double.IsInfinity(value)) throw Mismatch(l, index, member, argument, "integer");
        return (long)value;
    }

    public static int Int(LuaState l, int index, string member, int argument)
    {
        var value = Integer(l, index, member, argument);
        if (value is < int.MinValue or > int.MaxValue)
            throw new ScriptCallException($"{member}: argument {argument} is out of range ({value})");
        return (int)value;
    }

    /// <summary>Bytes given as a Lua string (binary-safe) or as a host byte array (nil gives null).</summary>
    public static byte[]? Bytes(ScriptBinder binder, LuaState l, int index, string member, int argument) => l.Type(index) switch
    {
        LuaType.Nil or LuaType.None => null,
        LuaType.String => l.ToBuffer(index, false),
        LuaType.UserData => binder.Object<byte[]>(l, index, member, argument),
        _ => throw Mismatch(l, index, member, argument, "string of bytes"),
    };

    /// <summary>A list of strings given as a Lua sequence (nil gives null).</summary>
    public static string[]? Strings(ScriptBinder binder, LuaState l, int index, string member, int argument)
    {
        var type = l.Type(index);
        if (type is LuaType.Nil or LuaType.None) return null;
        if (type == LuaType.UserData) return binder.Object<string[]>(l, index, member, argument);
        if (type != LuaType.Table) throw Mismatch(l, index, member, argument, "table of strings");
        var count = (int)l.RawLen(index);
        var items = new string[count];
        for (var i = 0; i < count; i++)
        {
            l.RawGetInteger(index, i + 1);
            items[i] = binder.String(l, -1, member, argument) ?? "";
            l.Pop(1);
        }
        return items;
    }

    /// <summary>Values given as a Lua sequence (each converted as the reflective path does) or as a host array (nil gives null).</summary>
    public static object?[]? Objects(ScriptBinder binder, LuaState l, int index, string member, int argument)
    {
        var type = l.Type(index);
        if (type is LuaType.Nil or LuaType.None) return null;
        if (type == LuaType.UserData) return binder.Object<object?[]>(l, index, member, argument);
        if (type != LuaType.Table) throw Mismatch(l, index, member, argument, "table of values");
        var count = (int)l.RawLen(index);
        var items = new object?[count];
        for (var i = 0; i < count; i++)
        {
            l.RawGetInteger(index, i + 1);
            items[i] = binder.PeekObject(l, -1);
            l.Pop(1);
        }
        return items;
    }

    public static ScriptCallException Mismatch(LuaState l, int index, string member, int argument, string wanted) =>
        new($"{member}: argument {argument} must be {wanted}, got {Describe(l, index)}");

    /// <summary>The type of a stack value as a scripter knows it, a host object by its class.</summary>
    public static string Describe(LuaState l, int index)
    {
        var type = l.Type(index);
        if (type == LuaType.None) return "no value";
        if (type == LuaType.UserData && ScriptBinder.Of(l).PeekObject(l, index) is { } host) return host.GetType().Name;
        return l.TypeName(type);
    }
}
