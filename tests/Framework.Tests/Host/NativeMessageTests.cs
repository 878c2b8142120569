/*
 * Sends messages by object and method name to an object carrying both native receivers and checks
 * where they end up. Texts for Lua go on to the script host's callbacks, and an InitSdk message
 * for C# fills the device fields of FirstRecordMsg. Those fields are static, so they are saved at
 * construction and restored in Dispose.
 */
using Engine.Core;
using Framework.Diag;
using Framework.Host;

namespace Framework.Tests.Host;

/// <summary>Native messages to the two receivers, delivered the engine's way: posted, then seen on the next frame step.</summary>
public sealed class NativeMessageTests : HostFixture, IDisposable
{
    private const string Receivers = "UpdateWork";
    /// <summary>
    /// Field initialisers run before the constructor body and the tests, so this holds the values
    /// from before any change here.
    /// </summary>
    private readonly (string Did, string Name, string Os) _device = (FirstRecordMsg.did, FirstRecordMsg.device_name, FirstRecordMsg.os);

    public NativeMessageTests()
    {
        var o = new SceneObject(Receivers);
        o.AddComponent<AndroidActionHandler>();
        o.AddComponent<IosActionHandler>();
    }

    public void Dispose()
    {
        (FirstRecordMsg.did, FirstRecordMsg.device_name, FirstRecordMsg.os) = _device;
        Framework.Platform.CrashAgent.Reset();
        World.Reset();
    }

    private void Send(string method, string text)
    {
        // Posting only queues the message; the frame step delivers it, so callers can assert
        // straight after Send.
        World.PostMessage(Receivers, method, text);
        Frames(1);
    }

    [Fact]
    public void Texts_for_the_scripts_reach_AndroidCallBack_and_IosCallBack_unchanged()
    {
        CreateHost("function AndroidCallBack(p) probe.Note('android:' .. p) end function IosCallBack(p) probe.Note('ios:' .. p) end");

        // The text contains a semicolon, the separator used by the C# messages, and must still
        // arrive whole. An empty text also reaches its callback.
        Send("AndroidBackLua", "{\"a\": 1}; x");
        Send("IosBackLua", "");
        Send("AndroidBackCSharp", "ignored");

        Assert.Equal(["android:{\"a\": 1}; x", "ios:"], ScriptProbe.Calls);
    }

    [Fact]
    public void A_text_for_the_scripts_before_the_script_host_exists_does_nothing()
    {
        using var console = new Sdk.ConsoleCapture();

        // No host has been created, so the receivers must drop the text without writing an error.
        Send("AndroidBackLua", "early");
        Send("IosBackLua", "early");

        Assert.Empty(ScriptProbe.Calls);
        Assert.Empty(console.Errors);
    }

    /// <summary>
    /// The command is case-sensitive and needs three fields after it: "InitSdk;id-1;Pixel" has two
    /// and changes nothing. A fourth field is ignored.
    /// </summary>
    [Theory]
    [InlineData("InitSdk;id-1;Pixel", false)]
    [InlineData("InitSdk", false)]
    [InlineData("initsdk;id-1;Pixel;iOS", false)]
    [InlineData("InitSdk;id-1;Pixel;iOS", true)]
    [InlineData("InitSdk;id-1;Pixel;iOS;ignored", true)]
    public void InitSdk_takes_device_id_name_and_type_only_with_three_further_fields(string message, bool taken)
    {
        FirstRecordMsg.did = FirstRecordMsg.device_name = FirstRecordMsg.os = "before";

        Send("IosBackCSharp", message);

        Assert.Equal(taken ? ("id-1", "Pixel", "iOS") : ("before", "before", "before"),
            (FirstRecordMsg.did, FirstRecordMsg.device_name, FirstRecordMsg.os));
    }
}
