/*
 * Makes faulty host calls from Lua and checks that they come back as Lua errors with readable
 * text. CaughtError runs a call under pcall, and the script hands the error text to
 * ScriptProbe.Note, from where the test reads it in the static ScriptProbe.Calls. ProbeScope
 * empties that list around each call so that one text is left to read. The last test has no pcall:
 * it starts a MainLua and reads the fault from StartFailure.
 */
using Engine.Core;
using Framework.Host;
using Framework.Platform.Lua;
using Framework.Resources;
using Framework.Tests.Host;
using Framework.UI;

namespace Framework.Tests.Platform;

/// <summary>No fault of a host call made from Lua ends the process: each is a Lua error that pcall catches.</summary>
public sealed class SafeCallTests : BoundScriptFixture
{
    public SafeCallTests()
    {
        // The assembly has to be loaded before its type can be imported. The base constructor has
        // already made Vm, and the probe global stays for the whole test.
        Vm.Run("luanet.load_assembly('Framework.Tests'); probe = luanet.import_type('Framework.Tests.Host.ScriptProbe')");
    }

    /// <summary>Runs the call under pcall and returns the error text the script saw.</summary>
    private string CaughtError(string call)
    {
        using var probe = new ProbeScope();
        // The '=' in the chunk name tells Lua to use the rest as it stands, so positions read
        // "test:1:". The call is pasted into the first line, which is why that number is 1; it
        // must itself stay on one line.
        Vm.Run($"""
            local ok, err = pcall(function() {call} end)
            assert(not ok, 'the call did not fail')
            probe.Note(tostring(err))
            """, "=test");
        // The text is taken out before the using scope ends and clears the list.
        return Assert.Single(ScriptProbe.Calls);
    }

    /// <summary>
    /// The rows mix the generated bindings, reached through globals, with the reflective path,
    /// reached through luanet.import_type, and the two word their errors differently. Calling
    /// LoadAsset with '.' makes 'x' the receiver, hence "got string". A nil callback is accepted,
    /// so the row with 1.5 complains about argument 3 and not argument 2.
    /// </summary>
    [Theory]
    [InlineData("ResourceManager.Instance:LoadExistsAsset('Prefab/UI/Login')", "LoadExistsAsset is a generic method")]
    [InlineData("luanet.import_type('Framework.Resources.ResourceManager').Instance:LoadExistsAsset('x')", "LoadExistsAsset is a generic method")]
    [InlineData("ResourceManager.ContainAsset()", "ResourceManager.ContainAsset: expected 1 argument(s), got 0")]
    [InlineData("ResourceManager.ContainAsset('a', 'b')", "ResourceManager.ContainAsset: expected 1 argument(s), got 2")]
    [InlineData("ResourceManager.ContainAsset({})", "ResourceManager.ContainAsset: argument 1 must be string, got table")]
    [InlineData("ResourceManager.Instance:LoadAsset('x', 'not a function', 0)", "ResourceManager:LoadAsset: argument 2 must be function, got string")]
    [InlineData("ResourceManager.Instance:LoadAsset('x', nil, 1.5)", "ResourceManager:LoadAsset: argument 3 must be integer, got number")]
    [InlineData("ResourceManager.Instance.LoadAsset('x', nil, 0)", "ResourceManager:LoadAsset: call it on a ResourceManager with ':' (got string)")]
    [InlineData("GameDefine.SpcType = 'two'", "GameDefine.SpcType: argument 1 must be integer, got string")]
    [InlineData("TransformUtil.SetX(GameDefine, 1)", "TransformUtil.SetX: argument 1 must be Transform")]
    [InlineData("local c = luanet.import_type('Framework.Resources.TxtConfig')() c:dispose() c:GetString('a', 'b')", "ObjectDisposedException: Cannot access a disposed object.")]
    [InlineData("luanet.import_type('Framework.Resources.TxtConfig')():GetInt('a')", "Invalid arguments to method: TxtConfig.GetInt")]
    [InlineData("luanet.import_type('System.Numerics.Vector3')('x', {})", "Vector3 does not contain constructor")]
    [InlineData("local w = luanet.import_type('System.Diagnostics.Stopwatch')() local _ = w.IsRunning w.Elapsed = 3", "Error setting property")]
    [InlineData("luanet.import_type('UpdateWork.GameDefine').NoSuchSetting = 1", "field or property 'NoSuchSetting' does not exist")]
    public void A_wrong_call_is_a_Lua_error_with_a_clear_message_and_a_traceback(string call, string message)
    {
        var error = CaughtError(call);

        Assert.Contains(message, error);
        // pcall adds no traceback of its own, so it must already be part of the error value.
        Assert.Contains("stack traceback:", error);
    }

    [Fact]
    public void A_host_exception_becomes_a_Lua_error_naming_the_member_and_the_fault()
    {
        // The nil arguments pass the binding's checks, so the exception comes from inside the
        // method. The error must give the script position, the member and the exception type, in
        // that order.
        var error = CaughtError("ResourceManager.Instance:LoadMultAssets(nil, nil, 0, false)");

        Assert.StartsWith("test:1: ResourceManager:LoadMultAssets: NullReferenceException", error);
    }

    [Fact]
    public void A_destroyed_engine_object_is_refused()
    {
        var listener = new SceneObject("button").AddComponent<UIEventListener>();
        // Destroying the component leaves the C# reference valid, so it can still be handed to
        // Lua; the binding has to refuse it when the script sets onClick.
        SceneObject.DestroyImmediately(listener);
        Vm.Reflective["listener"] = listener;

        Assert.Contains("UIEventListener was destroyed", CaughtError("listener.onClick = function() end"));
    }

    [Fact]
    public void Many_failing_calls_leave_the_state_usable()
    {
        // Each of the 2000 rounds makes four failing calls, 8000 in all, over both binding paths,
        // so anything left behind by a failure would pile up. The closing assert shows that a
        // correct call still gets its answer.
        Vm.Run("""
            local config = luanet.import_type('Framework.Resources.TxtConfig')()
            config:dispose()
            for i = 1, 2000 do
              assert(not pcall(ResourceManager.ContainAsset, {}))
              assert(not pcall(function() return ResourceManager.Instance:LoadExistsAsset('x') end))
              assert(not pcall(function() return config:GetString('a', 'b') end))
              assert(not pcall(function() return luanet.import_type('System.Numerics.Vector3')('x', {}) end))
            end
            assert(ResourceManager.ContainAsset('nothing') == false)
            """);
    }

    [Fact]
    public void An_uncaught_fault_in_the_start_script_is_reported_as_a_script_error_and_the_host_lives_on()
    {
        World.Reset();
        MainLua.LuaDic.Clear();
        // The start script runs while AddComponent is still at work, so LuaStart must be in the
        // static dictionary before the component is added.
        MainLua.LuaDic["LuaStart"] = new Engine.Assets.TextAsset("LuaStart",
            System.Text.Encoding.UTF8.GetBytes("local go = ResourceManager.Instance:LoadExistsAsset('Prefab/UI/Login')"));

        // The fault leaves AddComponent as an exception and is also kept in MainLua.StartFailure,
        // where it can be read afterwards.
        Assert.Throws<ScriptException>(() => new SceneObject("MainController").AddComponent<MainLua>());

        Assert.Contains("LoadExistsAsset is a generic method", MainLua.StartFailure!.Message);
        // The script's asset name and line must appear in the message, so that the faulty line can
        // be found.
        Assert.Contains("LuaStart:1", MainLua.StartFailure.Message);
    }

    /// <summary>Gives the script the probe global and empties its trace.</summary>
    private sealed class ProbeScope : IDisposable
    {
        public ProbeScope() => ScriptProbe.Calls.Clear();

        public void Dispose() => ScriptProbe.Calls.Clear();
    }
}
