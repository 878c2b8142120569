/*
 * Runs a Lua script in a headless host to show that login works from script: the script registers
 * a login callback, puts a name into the parameters and calls login, and the simulated SDK answers
 * with a user carrying that name.
 */
using Framework.Tests.Host;

namespace Framework.Tests.Sdk;

/// <summary>Scripts reach the SDK as the globals OrbSDK and OrbParam, headless, through the desktop simulation.</summary>
public sealed class ScriptLoginTests : HostFixture
{
    [Fact]
    public void A_script_logs_in_and_receives_the_simulated_user_through_its_callback()
    {
        var host = CreateHost("""
            function FirstInit()
                OrbSDK.invoke('setCallbackLoginState', OrbParam(), function(code, msg, data)
                    local user = OrbParam(data)
                    probe.Note(code .. ' ' .. msg .. ' ' .. user:get('uid') .. ' ' .. user:get('name'))
                end)
                local p = OrbParam()
                p:put('name', 'Nick')
                OrbSDK.invoke('login', p)
                probe.Note('supported ' .. tostring(OrbSDK.isSupport('login')))
            end
            """);
        host.FirstInit();
        // The callback's note comes before the support note, so the answer arrives while the login
        // call is still running.
        Assert.Equal(["1 succ u_001 Nick", "supported true"], ScriptProbe.Calls);
    }
}
