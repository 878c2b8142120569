/*
 * Pins how the SDK behaves on a desktop, where a simulation takes the place of the native side.
 * Calls go through an invoker into the editor client, which answers either by return value or by
 * running a registered callback before the call returns. Parameters steer the outcome, so a test
 * can ask for a cancelled login or a failed update. APIs the simulation lacks, and calls with
 * missing keys, are reported as console errors that the tests compare word for word.
 */
using Engine.Core;
using OrbSDK;
using OrbSDK.Platform;

namespace Framework.Tests.Sdk;

public class EditorSimulationTests
{
    /// <summary>
    /// The invoker holds the pending callbacks. One per test object keeps registrations of one test
    /// out of the counts of another.
    /// </summary>
    private readonly OrbInvoker _invoker = new(new OrbSDKClientEditor());
    private readonly List<string> _calls = new();

    // A fresh run: the simulation notes each missing API once per run.
    public EditorSimulationTests() => World.Reset();

    /// <summary>
    /// Builds a callback that notes who was called, with code, message and uid. Without a uid the
    /// text still ends in a space, as in "call 1 succ ", and an empty message leaves two spaces, as
    /// in "call -1  ".
    /// </summary>
    private OrbBack Record(string who) => (code, msg, data) =>
    {
        var user = data == null ? null : new OrbParam(data);
        _calls.Add($"{who} {code} {msg} {user?.get("uid")}");
    };

    /// <summary>
    /// The flows the launcher and the scripts run on a desktop. "state" is the
    /// login-state callback registered first; "call" is the call's own callback.
    /// </summary>
    [Theory]
    [InlineData("setCallbackInitState", "{}", "call 1 succ ")]
    [InlineData("checkUpdate", "{}", "call 1 no update ")]
    [InlineData("checkUpdate", """{"code":4}""", "call 4 4 ")]
    [InlineData("checkUpdate", """{"code":-1}""", "call -1 fail ")]
    [InlineData("checkUpdate", """{"code":3,"msg":"later"}""", "call 3 later ")]
    [InlineData("login", "{}", "state 1 succ u_001")]
    [InlineData("login", """{"uid":"","name":"n"}""", "state 1 succ u_001")]
    [InlineData("login", """{"uid":"me","name":"Nick"}""", "state 1 succ me")]
    [InlineData("login", """{"code":-2}""", "state -2 cancel u_001")]
    [InlineData("switchUser", "{}", "state 3 switch succ u_002")]
    [InlineData("logout", "{}", "state 5 logout succ ")]
    [InlineData("showExitDialog", "{}", "call 2 显示游戏的自定义退出对话框 ")]
    [InlineData("showExitDialog", """{"code":1}""", "call 1 succ ")]
    [InlineData("showExitDialog", """{"code":-2}""", "call -2 cancel ")]
    [InlineData("release", "{}", "call 1 release succ ")]
    [InlineData("release", """{"code":-1}""", "call -1 fail ")]
    [InlineData("hw_api_showRewardedVideo", "{}", "call -1 fail ")]
    [InlineData("hasCutout", "{}", "call -1  ")]
    public void Simulated_apis_call_back_before_the_call_returns(string api, string param, string expected)
    {
        // Registering this callback delivers nothing by itself, so the list holds only what the
        // tested call causes.
        _invoker.invoke("setCallbackLoginState", null, Record("state"));
        // A login with an empty uid falls back to u_001, and a code in the parameter selects the
        // result: -2 gives "state -2 cancel u_001".
        _invoker.invoke(api, new OrbParam(param), Record("call"));
        // A single entry is expected. Login, switch and logout results go to the login-state
        // callback and leave the call's own callback unused.
        Assert.Equal([expected], _calls);
    }

    [Fact]
    public void Init_and_login_state_callbacks_stay_registered()
    {
        // Unlike the login-state registration, this one is answered at once, which puts "init 1
        // succ " first in the list.
        _invoker.invoke("setCallbackInitState", null, Record("init"));
        _invoker.invoke("setCallbackLoginState", null, Record("state"));
        _invoker.invoke("login", null, null);
        _invoker.invoke("logout", null, null);
        _invoker.invoke("login", null, null);
        Assert.Equal(["init 1 succ ", "state 1 succ u_001", "state 5 logout succ ", "state 1 succ u_001"], _calls);
        // The login-state callback has run three times and is still registered, as is the init
        // one. The calls with a null callback added nothing.
        Assert.Equal(2, _invoker.PendingCount);
    }

    [Fact]
    public void Login_before_any_login_state_callback_delivers_nothing()
    {
        // Login results go only to the login-state callback; the one passed here is no substitute
        // for it.
        _invoker.invoke("login", null, Record("call"));
        Assert.Empty(_calls);
    }

    [Theory]
    [InlineData("{}", "u_001", null, "6d6b06a7527c6203c5bc6c9be67cd271")]
    [InlineData("""{"uid":"me","name":"Nick"}""", "me", "Nick", "1c31fa965863020abe9ec0e4c4fa07a5")]
    public void The_simulated_user_carries_a_token_of_its_uid_and_name(string param, string uid, string? name, string token)
    {
        string? data = null;
        // The callback runs inside the login call below, so data is already filled when it is
        // parsed.
        _invoker.invoke("setCallbackLoginState", null, (_, _, d) => data = d);
        _invoker.invoke("login", new OrbParam(param), null);
        var user = new OrbParam(data);
        Assert.Equal(uid, user.get("uid"));
        // A name that was not given stays absent and reads as null; it is not replaced by a
        // default as the uid is.
        Assert.Equal(name, user.get("name"));
        // Nested objects are stored as entities of their own, so ext is fetched with getObj and
        // cast.
        var ext = Assert.IsType<OrbParam>(user.getObj("ext"));
        Assert.Equal(token, ext.get("token"));
        Assert.Equal("1", ext.get("orbpid"));
        Assert.Equal("1374740944131310", ext.get("orbgid"));
    }

    [Fact]
    public void Platform_and_device_records_are_the_demo_data()
    {
        // These two records come back as the return value of invoke, with no callback involved.
        var platform = new PlatformInfo(_invoker.invoke("getPlatformInfo", null, null));
        Assert.Equal(("1374740944131310", "1", "1", "demo", "demo", "Vantor_demo", "270"),
            (platform.orbgid, platform.orbpid, platform.orbpidraw, platform.orbptag, platform.orbptagraw, platform.channelOrb, platform.channelSY));
        var device = new DeviceInfo(_invoker.invoke("getDeviceInfo", null, null));
        Assert.Equal(("PC_1234888", "pc", "3.0.0.0", "1.0", "WIFI", "未知", "未知"),
            (device.deviceId, device.deviceType, device.sdkVersion, device.osVersion, device.networkName, device.operatorName, device.packageName));
        Assert.False(string.IsNullOrEmpty(device.deviceName));
    }

    [Fact]
    public void Apis_the_desktop_lacks_are_refused_with_an_error_line()
    {
        using var console = new ConsoleCapture();
        Assert.False(_invoker.isSupport("toast"));
        Assert.False(_invoker.isSupport("setInvoker"));
        Assert.True(_invoker.isSupport("login"));
        Assert.Null(_invoker.invoke("toast", null, Record("call")));
        // One line in all: asking about the unsupported setInvoker left no trace on the console.
        Assert.Equal(["调用取消，OrbisSDK在Editor无 toast 功能，需打Android/iOS包才有"], console.Errors);
        Assert.False(new OrbSDKClientEditor().setCallbackDefault("f", "o"));
    }

    [Fact]
    public void A_lacking_api_is_noted_once_however_often_it_is_called()
    {
        using var console = new ConsoleCapture();
        // Ten calls give two lines, since the note is kept per API name. The lines follow the
        // order in which the names were first called.
        for (var i = 0; i < 5; i++)
        {
            Assert.Null(_invoker.invoke("toast", null, null));
            Assert.Null(_invoker.invoke("share", null, null));
        }
        Assert.Equal(
            ["调用取消，OrbisSDK在Editor无 toast 功能，需打Android/iOS包才有", "调用取消，OrbisSDK在Editor无 share 功能，需打Android/iOS包才有"],
            console.Errors);
    }

    /// <summary>
    /// A key counts as missing when it is absent or empty: the second pay row reports price because
    /// its value is "". For logSelectServer, serverId alone is enough, and a missing roleLevel is
    /// not reported.
    /// </summary>
    [Theory]
    [InlineData("pay", """{"productId":"p","productName":"n","productCount":"1","uid":"u","serverId":"s","roleId":"r","roleName":"rn"}""", "price,rate")]
    [InlineData("pay", """{"price":"","productId":"p","productName":"n","productCount":"1","rate":"10","uid":"u","serverId":"s","roleId":"r","roleName":"rn"}""", "price")]
    [InlineData("logLoginFinish", "{}", "uid")]
    [InlineData("logSelectServer", """{"serverId":"1"}""", "")]
    [InlineData("logCreateRole", """{"roleId":"1","serverName":"s"}""", "roleName,serverId")]
    [InlineData("logRoleLevel", "{}", "roleLevel,serverId")]
    [InlineData("logEnterGame", """{"roleId":"1","roleName":"n","roleLevel":"2","serverId":"3","serverName":"x"}""", "")]
    public void Report_apis_name_each_missing_key_in_order(string api, string param, string missing)
    {
        using var console = new ConsoleCapture();
        // The return value is null whether or not keys are missing, so the console lines are the
        // only sign of a wrong call.
        Assert.Null(_invoker.invoke(api, new OrbParam(param), null));
        // Empty entries are removed, so a row with "" expects no error line at all.
        var expected = missing.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(k => "调用错误！接口 " + api + " 的参数 " + k + " 为空，请传正式值！");
        Assert.Equal(expected, console.Errors);
    }

    /// <summary>
    /// The first two rows fail, with no value and with text that cannot be parsed, and the error
    /// quotes the input. The last two pass: the value may be a JSON object written as a string or
    /// the nested object itself.
    /// </summary>
    [Theory]
    [InlineData("{}", "setOauthData参数错误，oauthData没传值 {}")]
    [InlineData("""{"oauthData":"garbled"}""", "setOauthData 接口 oauthData 参数的值解析错误，请原样回传服务端http登录验证接口返回的字符串，不用拆散重组 garbled")]
    [InlineData("""{"oauthData":"{\"code\":1,\"content\":{}}"}""", null)]
    [InlineData("""{"oauthData":{"code":0}}""", null)]
    public void Oauth_data_is_checked(string param, string? error)
    {
        using var console = new ConsoleCapture();
        _invoker.invoke("setOauthData", new OrbParam(param), null);
        Assert.Equal(error == null ? [] : [error], console.Errors);
    }
}
