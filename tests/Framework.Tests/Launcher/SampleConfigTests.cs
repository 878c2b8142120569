/*
 * Reads the launch configuration copied to the test output, once through LaunchConfig and once
 * through GameDefine. Both readers put settings into static fields, which is why each test runs
 * inside a LaunchSettingsScope.
 */
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

/// <summary>The shipped launch configuration reads cleanly through both readers.</summary>
public sealed class SampleConfigTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();
    private readonly string _text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LaunchConfig.FileName));

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Launcher_reads_a_local_update_server_and_nothing_is_malformed()
    {
        var config = new LaunchConfig();
        // The same text serves as the package copy and then as the data copy, so both ways of
        // applying it are exercised.
        config.ApplyPackageCopy(_text);
        config.ApplyDataCopy(_text);

        Assert.StartsWith("http://127.0.0.1:", config.UpdateUrl);
        Assert.Equal("Android", FirstUtil.platform);
        Assert.False(FirstUtil.IsShowLog);
        Assert.Equal(0, config.IsPlayMovie);
        // An empty console shows that neither pass printed anything about the text.
        Assert.Empty(_scope.Console);
    }

    [Fact]
    public void Game_settings_read_every_key()
    {
        GameDefine.Init(_text);

        Assert.Equal("Realm of the Nine Peaks", GameDefine.GameName);
        Assert.StartsWith("http://127.0.0.1:", GameDefine.SERVERLIST_URL);
        Assert.True(GameDefine.isActiveSDK);
        Assert.False(GameDefine.isShowLog);
        Assert.Equal(1, GameDefine.tempAgentId);
    }
}
