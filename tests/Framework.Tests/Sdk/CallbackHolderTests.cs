/*
 * Follows callback messages from the native side through the scene to the script callback. A first
 * SDK call creates the holder object, a message sent to that object carries an _id_, and the
 * callback registered under this id is run. World and SDK state are static, so the constructor
 * resets the world before each test.
 */
using Engine.Core;
using Engine.Runtime;
using OrbSDK;
using OrbApi = OrbSDK.OrbSDK;

namespace Framework.Tests.Sdk;

public class CallbackHolderTests
{
    private readonly List<string> _calls = new();

    public CallbackHolderTests() => World.Reset();

    private static SceneObject? HolderObject() => SceneObject.Find("OrbBackObj:OrbSDK.OrbSDKClient");

    private string RegisterWaitingCallback()
    {
        // The desktop has no "share", so the callback waits for a native message like on a device.
        var param = new OrbParam();
        // invoke writes the generated callback id into the object it was given, which is how the
        // next line can return it. The capture keeps the refusal line for "share" off the console.
        using (new ConsoleCapture()) OrbApi.invoke("share", param, (code, msg, _) => _calls.Add(code + " " + msg));
        return param.get(OrbParam.KEY_ID)!;
    }

    [Fact]
    public void The_first_support_question_creates_the_holder_object_kept_across_loads()
    {
        Assert.Null(HolderObject());
        Assert.False(OrbApi.isSupport("toast"));
        var holder = HolderObject();
        Assert.NotNull(holder);
        Assert.True(holder.KeepAcrossLoads);
        Assert.Same(OrbApi.OrbCallbackHolder.Instance, holder.GetComponent<OrbApi.OrbCallbackHolder>());

        Assert.True(OrbApi.isSupport("login"));
        Assert.Single(World.RootTransforms, t => t.SceneObject.Name == holder.Name);
    }

    [Fact]
    public void Engine_messages_to_the_holder_reach_the_waiting_callback()
    {
        var id = RegisterWaitingCallback();
        HolderObject()!.SendMessage("OnCallbackOrb", "{\"_id_\":\"" + id + "\",\"code\":1,\"msg\":\"shared\"}");
        Assert.Equal(["1 shared"], _calls);
    }

    [Fact]
    public void Bad_messages_to_the_holder_are_dropped_without_throwing()
    {
        RegisterWaitingCallback();
        using var console = new ConsoleCapture();
        // In turn: text that is not JSON, an id nobody registered, keys that clash once case is
        // ignored, and an empty message.
        foreach (var bad in new[] { "not json", "{\"_id_\":\"x\"}", "{\"a\":{},\"A\":{}}", "" })
            HolderObject()!.SendMessage("OnCallbackOrb", bad);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_native_message_from_another_thread_arrives_on_the_next_frame()
    {
        const string BridgeClass = "com.example.Bridge";
        var bridge = new InMemoryJavaBridge(BridgeClass);
        // This only tells the bridge which object and method to address; the callback itself is
        // registered through the static API on the next line.
        new OrbSDKClientAndroid(bridge, BridgeClass).setCallbackDefault("OnCallbackOrb", OrbApi.CALLBACK_OBJECT_NAME);
        var id = RegisterWaitingCallback();
        var driver = new FrameDriver(new HeadlessBackend());

        // The worker has ended when this returns but has only posted the delivery, so the callback
        // list must stay empty until the frame step.
        bridge.SendFromWorker("{\"_id_\":\"" + id + "\",\"code\":-2,\"msg\":\"cancel\"}");
        Assert.Empty(_calls);
        driver.Step();
        Assert.Equal(["-2 cancel"], _calls);
    }
}
