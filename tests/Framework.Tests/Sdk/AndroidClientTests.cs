/*
 * Runs the Android transport of the SDK against a Java side held in memory. xUnit builds a new
 * test object for each test, so each one starts with an empty bridge that knows a single class
 * name. A test builds a client on that bridge, calls it, and compares the results with the
 * bridge's call record or with captured console errors. The last test replaces the static current
 * bridge instead and must put it back.
 */
using OrbSDK;

namespace Framework.Tests.Sdk;

public class AndroidClientTests
{
    private const string BridgeClass = "com.example.Bridge";
    private readonly InMemoryJavaBridge _bridge = new(BridgeClass);

    [Fact]
    public void Calls_go_to_the_bridge_class_static_methods()
    {
        var client = new OrbSDKClientAndroid(_bridge, BridgeClass);
        _bridge.Answers["getPlatformInfo"] = """{"orbpid":"7"}""";
        _bridge.Supported.Add("login");

        Assert.Equal("""{"orbpid":"7"}""", client.invoke("getPlatformInfo", "{}"));
        Assert.True(client.isSupport("login"));
        Assert.False(client.isSupport("pay"));
        Assert.True(client.setCallbackDefault("OnCallbackOrb", "holder"));
        // The bridge joins the arguments with commas, so this list pins the order of the calls and
        // shows the JSON text passed on unchanged.
        Assert.Equal(["invoke(getPlatformInfo,{})", "isSupport(login)", "isSupport(pay)", "setCallbackDefault(OnCallbackOrb,holder)"], _bridge.Calls);
    }

    [Fact]
    public void Java_errors_become_error_lines_and_empty_results()
    {
        var client = new OrbSDKClientAndroid(_bridge, BridgeClass) ;
        // The bridge compares the first argument of a static call with this name, so both invoke
        // and isSupport throw for "pay".
        _bridge.FailingApi = "pay";
        using var console = new ConsoleCapture();
        Assert.Null(client.invoke("pay", "{}"));
        Assert.False(client.isSupport("pay"));
        Assert.Equal(2, console.Errors.Count);
        Assert.StartsWith(OrbUtil.LOG_PREFIX + "invoke(pay,...) ", console.Errors[0]);
        Assert.Contains("bridge failed", console.Errors[0]);
    }

    [Fact]
    public void A_missing_bridge_class_is_reported_and_every_call_fails_softly()
    {
        using var console = new ConsoleCapture();
        var client = new OrbSDKClientAndroid(_bridge, "com.example.Missing");
        Assert.Contains(console.Errors, l => l.StartsWith(OrbUtil.LOG_PREFIX + "Android class not found: com.example.Missing"));
        Assert.Null(client.invoke("login", "{}"));
        Assert.False(client.isSupport("login"));
        Assert.False(client.setCallbackDefault("f", "o"));
        // The bridge records a call before it answers, so an empty list shows that the client
        // stopped before any static call.
        Assert.Empty(_bridge.Calls);

        var desktop = new OrbSDKClientAndroid(null, BridgeClass);
        Assert.Null(desktop.invoke("login", "{}"));
    }

    [Fact]
    public void The_default_client_reads_the_class_name_from_the_build_settings()
    {
        // This bridge finds one class only, so the empty error list below shows that the
        // parameterless client asked for exactly this name.
        Framework.Platform.JavaBridge.Current = new InMemoryJavaBridge("com.orbsdk.bridge.OrbSDKBridge");
        try
        {
            using var console = new ConsoleCapture();
            var client = new OrbSDKClientAndroid();
            client.invoke("login", "{}");
            Assert.Empty(console.Errors);
        }
        finally
        {
            Framework.Platform.JavaBridge.Current = null;
        }
    }
}
