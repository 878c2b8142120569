/*
 * Checks the helpers built on top of the SDK: channel codes, assistant functions, progress events,
 * telemetry and toasts. The static observer records the API name and parameter object of each
 * call, so the tests compare what was sent without a device. Observer, world and cached platform
 * id are static, which is why the constructor and Dispose set and clear the observer around each
 * test.
 */
using Engine.Core;
using OrbSDK;
using OrbSDK.Plugin;

namespace Framework.Tests.Sdk;

public class ChannelExtrasTests : IDisposable
{
    // The observer sees each parameter object before the invoker adds the callback id to it.
    private readonly List<(string? Api, OrbParam? Param)> _invoked = new();
    private readonly ConsoleCapture _console = new();

    public ChannelExtrasTests()
    {
        // The desktop notes a missing API once per run. Without the reset, an earlier test could
        // use up the notes that the progress test counts.
        World.Reset();
        OrbInvoker.ObserveOnInvoke = (api, p) => _invoked.Add((api, p));
    }

    public void Dispose()
    {
        // Left in place, the static observer would go on recording calls of later tests into this
        // finished object.
        OrbInvoker.ObserveOnInvoke = null;
        _console.Dispose();
    }

    /// <summary>
    /// Success and failure change their numbers: 1 becomes 0, -1 becomes 1 and -2 becomes 2, while
    /// 3 and 5 pass through.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 1)]
    [InlineData(-2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void Channel_codes_are_converted(int code, int expected) => Assert.Equal(expected, SpecialApiUtil.GetRawSpecialCode(code));

    /// <summary>
    /// An id without a name of its own, such as 9999, gets a placeholder text and not null or an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(SpecialApiVantorjm.AssiFunc.SHOW_OCS, "客服")]
    [InlineData(SpecialApiVantorjm.AssiFunc.SHOW_SOCIETY, "圈子")]
    [InlineData(9999, "新东西?")]
    public void Assistant_functions_have_display_names(int id, string name) =>
        Assert.Equal(name, SpecialApiVantorjm.AssiFunc.getNameById(id));

    [Fact]
    public void The_platform_id_is_fetched_once_then_compared()
    {
        // The id is cached in a static field, so it is cleared to force a fetch. Three questions
        // then lead to a single getPlatformInfo call.
        SpecialApiUtil._orbpidraw = null;
        Assert.False(SpecialApiVantorjm.IsVantorjm());
        Assert.True(SpecialApiUtil.IsOrbPidRaw("1"));
        Assert.False(SpecialApiUtil.IsOrbPidRaw(null));
        Assert.Equal(["getPlatformInfo"], _invoked.Select(i => i.Api));
    }

    [Fact]
    public void Progress_events_send_their_keys()
    {
        // Creating a role takes no level argument, yet the event carries roleLevel "0".
        OrbLog.logCreateRole("r1", "Hero", "s1", "Server");
        OrbLog.logEnterGame("r1", "Hero", "12", "s1", "Server");
        OrbLog.logSelectServer("3", "name", "s1");
        OrbLog.logRoleLevel("4", "s1");
        OrbLog.logLoginFinish("u");
        OrbLog.logloadStartBeforeLogin();
        OrbLog.logEventLog("ev");
        Assert.Equal(
        [
            ("logCreateRole", """{"roleId":"r1","roleName":"Hero","roleLevel":"0","serverId":"s1","serverName":"Server"}"""),
            ("logEnterGame", """{"roleId":"r1","roleName":"Hero","roleLevel":"12","serverId":"s1","serverName":"Server"}"""),
            ("logSelectServer", """{"roleLevel":"3","name":"name","serverId":"s1"}"""),
            ("logRoleLevel", """{"roleLevel":"4","serverId":"s1"}"""),
            ("logLoginFinish", """{"uid":"u"}"""),
            ("hw_api_logloadStartBeforeLogin", null),
            ("hw_api_logEventLog", """{"hw_param_logEventName":"ev"}"""),
        ], _invoked.Select(i => (i.Api, i.Param?.toJson())));
        // The desktop does not simulate the loading and event logs.
        Assert.Equal(2, _console.Errors.Count(l => l.StartsWith("调用取消，OrbisSDK在Editor无 hw_api_log")));
    }

    [Fact]
    public void Telemetry_and_assistant_calls_carry_their_parameters()
    {
        TLog.SendLog(7, "v", null);
        TLog.SetDebug(true);
        SpecialApiVantorjm.ShowWebBBS(null);
        var keys = _invoked.Select(i => (i.Api, i.Param!)).ToList();
        Assert.Equal(("tlog", "7", "v"), (keys[0].Api, keys[0].Item2.get("code"), keys[0].Item2.get("value")));
        // The object is read after the call has returned, when a callback would have left its id
        // in it. Null therefore shows that telemetry registers no callback.
        Assert.Null(keys[0].Item2.get(OrbParam.KEY_ID));
        Assert.Equal(("tlogSetDebug", "True"), (keys[1].Api, keys[1].Item2.get("debug")));
        Assert.Equal(("VantorAssiSupportFunc", "3002"), (keys[2].Api, keys[2].Item2.get(SpecialApiVantorjm.KEY_ASSI_FUNCS)));
    }

    [Fact]
    public void Assistant_callbacks_receive_the_channel_code()
    {
        var got = new List<int>();
        SpecialApiVantorjm.ShowOCS((code, _, _) => got.Add(code));
        // By now the invoker has added the id to the object the observer saw, so the test can
        // answer the call by hand.
        var id = _invoked.Single().Param!.get(OrbParam.KEY_ID);
        // The message carries -1 and the callback gets 1, the same conversion the channel code
        // test pins.
        OrbSDKApi<OrbSDKClient>.onCallbackDefault("{\"_id_\":\"" + id + "\",\"code\":-1}");
        Assert.Equal([1], got);
    }

    [Fact]
    public void Toast_sends_its_content()
    {
        // Null is sent as empty text, so the content key stays in the JSON; a null value would be
        // left out when written.
        OrbUtil.Toast(null);
        Assert.Equal(("toast", """{"content":""}"""), _invoked.Select(i => (i.Api, i.Param?.toJson())).Single());
    }
}
