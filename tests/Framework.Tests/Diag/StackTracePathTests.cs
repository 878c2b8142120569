using Framework.Net;

namespace Framework.Tests.Diag;

/// <summary>Stack traces sent in reports name source files from the repository root, never a machine's folders.</summary>
public sealed class StackTracePathTests
{
    [Fact]
    public void A_framework_stack_trace_carries_repository_paths_only()
    {
        var layer = new ProtoLayer();

        var error = Assert.Throws<InvalidOperationException>(layer.DoReconnect);
        layer.Close(true);

        var machineFolder = AppContext.BaseDirectory[..AppContext.BaseDirectory.IndexOf("/tests/", StringComparison.Ordinal)];
        Assert.Contains("/_/src/Framework/net/ProtoLayer.cs:line ", error.StackTrace);
        Assert.DoesNotContain(machineFolder, error.StackTrace);
    }
}
