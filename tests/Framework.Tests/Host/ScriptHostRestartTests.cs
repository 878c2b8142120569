using Engine.Core;

namespace Framework.Tests.Host;

/// <summary>
/// Script hosts made and disposed one after the other in one process, whose scripts
/// catch failing host calls every frame and then go on calling the host, which
/// collects: the runtime must find its own stack intact after every caught failure.
/// </summary>
public sealed class ScriptHostRestartTests : HostFixture
{
    [Theory]
    [InlineData("local astar = require 'astar'; fail = function() return astar.path('a', 1) end", "takes four numbers")]
    [InlineData("fail = probe.Fail", "no such service in this process")]
    public void A_second_host_whose_scripts_catch_failing_host_calls_runs_on_after_the_first_was_disposed(string failing, string expected)
    {
        var script = failing + $$"""

            function Update()
              for i = 1, 20 do
                local ok, message = pcall(fail)
                if ok or not string.find(tostring(message), '{{expected}}', 1, true) then probe.Note('unexpected: ' .. tostring(message)) end
              end
              probe.Collect()
            end
            function LateUpdate() probe.Collect() end
            """;
        CreateHost(script);
        Frames(30);
        World.Reset();
        ScriptProbe.Collect();

        CreateHost(script);
        Frames(30);

        Assert.Empty(ScriptProbe.Calls);
    }
}
