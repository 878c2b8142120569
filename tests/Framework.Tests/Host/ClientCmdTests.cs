/*
 * Checks that a ClientCmd with RunNow set passes its trimmed fields to the delegate given to
 * SetSendClientCmd, once over two frames, and then clears RunNow.
 */
using Engine.Core;
using Framework.Host;

namespace Framework.Tests.Host;

public sealed class ClientCmdTests : HostFixture
{
    [Fact]
    public void A_command_is_cleaned_sent_once_and_RunNow_reset()
    {
        var host = CreateHost("");
        var sent = new List<string>();
        host.SetSendClientCmd((cmd, p1, p2, p3, type) => sent.Add($"{cmd}|{p1}|{p2}|{p3}|{type}"));
        var cmd = host.SceneObject.AddComponent<ClientCmd>();
        Frames(1);

        cmd.Cmd = " goto\n";
        cmd.Param1 = "  12\t 34  ";
        cmd.Type = 2;
        cmd.RunNow = true;
        Frames(2);

        // The 83 is Param2's own default, since the test leaves it unset.
        Assert.Equal(["goto|12 34|83||2"], sent);
        Assert.False(cmd.RunNow);
    }
}
