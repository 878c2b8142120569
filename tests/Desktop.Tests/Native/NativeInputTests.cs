/*
 * Feeds typed lines through NativeInput to the launcher object and checks which of them reach its
 * IosActionHandler. The sign of arrival is the static FirstRecordMsg.did, which an InitSdk message
 * sets from its second field. Refused lines are recognised by their console output.
 */
using Desktop.Native;
using Engine.Core;
using Engine.Runtime;
using Framework.Diag;
using Framework.Host;
using Framework.Tests.Sdk;

namespace Desktop.Tests.Native;

/// <summary>Native messages typed by hand reach the launcher's object on the next frame step.</summary>
public sealed class NativeInputTests : IDisposable
{
    private readonly FrameDriver _driver = new(new HeadlessBackend());
    private readonly ConsoleCapture _console = new();
    /// <summary>
    /// The id is static, so the value found before the test is kept here and put back in Dispose.
    /// </summary>
    private readonly string _did = FirstRecordMsg.did;

    public NativeInputTests()
    {
        World.Reset();
        new SceneObject(LaunchScene.LauncherObject).AddComponent<IosActionHandler>();
    }

    public void Dispose()
    {
        FirstRecordMsg.did = _did;
        _console.Dispose();
        World.Reset();
    }

    private void Type(string lines)
    {
        new NativeInput(new StringReader(lines), LaunchScene.LauncherObject).ReadToEnd();
        // Reading only sends the messages; the handler gets them during this frame step.
        _driver.Step();
    }

    [Fact]
    public void A_line_becomes_a_message_with_the_rest_of_the_line_as_its_text()
    {
        // The message name ends at the first space. Later spaces belong to the text, so the id is
        // "dev 1".
        Type("IosBackCSharp InitSdk;dev 1;Desk;iOS\r\n");

        Assert.Equal("dev 1", FirstRecordMsg.did);
    }

    [Fact]
    public void Only_native_message_names_are_sent()
    {
        // A known value, so that any message getting through would show as a change.
        FirstRecordMsg.did = "before";

        Type("OnDestroyed x\nIosBackCSharp\n\n");

        Assert.Equal("before", FirstRecordMsg.did);
        Assert.Contains(_console.All, l => l.Contains("\"OnDestroyed\" is not a native message", StringComparison.Ordinal));
    }

    [Fact]
    public void An_over_long_line_is_refused_whole_and_the_next_line_still_counts()
    {
        // The filler alone is as long as the limit, so the prefix and the ending push the line
        // over it.
        var longLine = "IosBackCSharp InitSdk;" + new string('x', NativeInput.MaxLineChars) + ";a;b";

        Type(longLine + "\nIosBackCSharp InitSdk;short;a;b");

        Assert.Equal("short", FirstRecordMsg.did);
        Assert.Contains(_console.All, l => l.Contains("was refused", StringComparison.Ordinal));
    }
}
