/*
 * Runs Lua snippets that call LuaCallHostUtil and checks the method name and arguments that the
 * simulated activity recorded last. Each test gets a new ScriptVm with the marked types exposed,
 * while the simulated device is shared by the class.
 */
using Desktop.Native;
using Engine.Core;
using Framework.Host;
using Framework.Platform;
using Framework.Platform.Lua;

namespace Desktop.Tests.Native;

/// <summary>The scripts' Java calls through LuaCallHostUtil, from a real Lua state to the simulated activity.</summary>
public sealed class ScriptAndroidCallTests : IDisposable
{
    /// <summary>
    /// Shared by both tests, so its call list keeps growing and only the last entry belongs to the
    /// running test.
    /// </summary>
    private static readonly SimulatedAndroid Android = new();
    private readonly ScriptVm _vm = new();

    public ScriptAndroidCallTests()
    {
        World.Reset();
        JavaBridge.Current = Android;
        _vm.ExposeMarked(typeof(MainLua).Assembly);
    }

    public void Dispose()
    {
        _vm.Dispose();
        JavaBridge.Current = null;
        World.Reset();
    }

    [Fact]
    public void CallAndroidFunc_sends_the_scripts_text_to_the_activity()
    {
        _vm.Run("LuaCallHostUtil.CallAndroidFunc('{\"cmd\":\"vibrate\"}')");

        var call = Android.Activity.Calls[^1];
        Assert.Equal("CallAndroidFunc", call.Method);
        Assert.Equal(["{\"cmd\":\"vibrate\"}"], call.Args);
    }

    [Fact]
    public void CallSpecialAndroidFunc_takes_its_arguments_as_a_Lua_table()
    {
        _vm.Run("LuaCallHostUtil.CallSpecialAndroidFunc('f', { 'a', 'b' })");

        var call = Android.Activity.Calls[^1];
        Assert.Equal("f", call.Method);
        // The table's items become separate arguments in their table order, not one table
        // argument.
        Assert.Equal(["a", "b"], call.Args);
    }
}
