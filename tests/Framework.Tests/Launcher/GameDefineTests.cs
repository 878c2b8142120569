/*
 * Checks how GameDefine.Init reads key=value text into its static fields, and which source wins
 * for the server list URL. A value from the control file replaces the configured one, and a gray
 * release value replaces both. Bad input is handled at two levels: a duplicate key stops the whole
 * text from being applied, while a bad number affects only its own setting. Results are read from
 * the static fields and from the console lines captured by LaunchSettingsScope, which is disposed
 * after each test.
 */
using Engine.Diagnostics;
using Framework.Diag;
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

public sealed class GameDefineTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the scope already exists when this is
    /// set and building it cannot undo the setting.
    /// </summary>
    public GameDefineTests() => Log.IsGmShowLog = true;

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Init_reads_every_setting_of_the_configuration()
    {
        // The same access code works in opposite directions: under isAc it turns the SDK off,
        // under isShowLog it turns logging on.
        GameDefine.Init(
            "productName=Demo Realm\nserverlist_url=http://127.0.0.1:8080/servers.txt\nisAc=KZQW\nisShowLog=KZQW\n" +
            "feedbackTip=Write to us\nWelcomeWord=Welcome\nagentid=12\nmixCodePre=mx\nresType=2\nupdate_url=ignored");

        Assert.Equal("Demo Realm", GameDefine.GameName);
        Assert.Equal("http://127.0.0.1:8080/servers.txt", GameDefine.SERVERLIST_URL);
        Assert.False(GameDefine.isActiveSDK);
        Assert.True(GameDefine.isShowLog);
        Assert.Equal("Write to us", GameDefine.FEEDBACK_TIP);
        Assert.Equal("Welcome", GameDefine.WelcomeWord);
        Assert.Equal(12, GameDefine.tempAgentId);
        Assert.Equal("mx", GameDefine.MixCodePre);
        Assert.Equal(2, GameDefine.resType);
        // Only the end of the line is compared, because the text before the tab is not part of
        // what is checked here.
        Assert.EndsWith("\t#GameDefineisActiveSDK=False", _scope.ConsoleTexts.Last());
    }

    [Fact]
    public void Absent_keys_give_the_defaults()
    {
        // Both fields start away from their defaults, so the test shows that Init writes a default
        // for an absent or unmatched key: 5 becomes 1 and true becomes false.
        GameDefine.tempAgentId = 5;
        GameDefine.isShowLog = true;
        // The code in lower case does not match, so logging goes off, and an empty isAc leaves the
        // SDK active.
        GameDefine.Init("# nothing else\nisShowLog=kzqw\nisAc=\n");

        Assert.True(GameDefine.isActiveSDK);
        Assert.False(GameDefine.isShowLog);
        Assert.Equal(1, GameDefine.tempAgentId);
        Assert.Equal("", GameDefine.GameName);
        Assert.EndsWith("\t#GameDefineisActiveSDK=True", _scope.ConsoleTexts.Last());
    }

    [Fact]
    public void An_empty_text_changes_nothing_and_logs_nothing()
    {
        // An empty or null text returns before the closing log line that other calls write, even
        // those whose text is rejected.
        GameDefine.Init("");
        GameDefine.Init(null);
        Assert.Empty(_scope.Console);
    }

    [Fact]
    public void Control_file_server_list_replaces_the_configured_one_and_a_gray_release_replaces_both()
    {
        GameDefine.ControlFileServerList = () => "http://127.0.0.1:8080/control-servers.txt";
        GameDefine.Init("serverlist_url=http://127.0.0.1:8080/servers.txt");
        Assert.Equal("http://127.0.0.1:8080/control-servers.txt", GameDefine.SERVERLIST_URL);

        // The control file delegate is still set here, so the gray URL is shown to win over it and
        // not just over the configured value.
        FirstUtil.TempGrayUpdateServerListUrl = "http://127.0.0.1:8080/gray-servers.txt";
        GameDefine.Init("serverlist_url=http://127.0.0.1:8080/servers.txt");
        Assert.Equal("http://127.0.0.1:8080/gray-servers.txt", GameDefine.SERVERLIST_URL);

        // Empty strings from both overriding sources count as no override, and the configured URL
        // is used again.
        GameDefine.ControlFileServerList = () => "";
        FirstUtil.TempGrayUpdateServerListUrl = "";
        GameDefine.Init("serverlist_url=http://127.0.0.1:8080/servers.txt");
        Assert.Equal("http://127.0.0.1:8080/servers.txt", GameDefine.SERVERLIST_URL);
    }

    /// <summary>
    /// When the list URL begins with the update URL, that beginning is swapped for the overriding
    /// one and the rest, serverlist.txt, is kept. The second row shows that the new root needs no
    /// placeholder. A list on another host, or a null override, leaves the URL as it was.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8780/{0}/serverlist.txt", "http://127.0.0.1:8780/{0}/", "http://127.0.0.1:40123/{0}/", "http://127.0.0.1:40123/{0}/serverlist.txt")]
    [InlineData("http://127.0.0.1:8780/{0}/serverlist.txt", "http://127.0.0.1:8780/{0}/", "https://cdn.example.com/game/", "https://cdn.example.com/game/serverlist.txt")]
    [InlineData("http://lists.example.com/servers.txt", "http://127.0.0.1:8780/{0}/", "http://127.0.0.1:40123/{0}/", "http://lists.example.com/servers.txt")]
    [InlineData("http://127.0.0.1:8780/{0}/serverlist.txt", "http://127.0.0.1:8780/{0}/", null, "http://127.0.0.1:8780/{0}/serverlist.txt")]
    public void A_server_list_on_the_update_server_follows_the_server_the_launcher_is_pointed_at(string list, string updateUrl, string? overriding, string expected) =>
        Assert.Equal(expected, GameDefine.FollowUpdateServer(list, updateUrl, overriding));

    [Fact]
    public void A_duplicate_key_leaves_every_setting_unchanged_but_still_logs_the_last_line()
    {
        GameDefine.GameName = "before";
        // The agentid line is valid and stands before the repeated key, yet it is not applied
        // either: the field stays 1 and not 3. Settings are therefore taken all together or not at
        // all.
        GameDefine.Init("productName=after\nagentid=3\nproductName=again");

        Assert.Equal("before", GameDefine.GameName);
        Assert.Equal(1, GameDefine.tempAgentId);
        Assert.Contains(_scope.Console, l => l.Channel == ConsoleChannel.Error && l.Text.Contains("\"productName\""));
        Assert.EndsWith("\t#GameDefineisActiveSDK=False", _scope.ConsoleTexts.Last());
    }

    [Fact]
    public void A_number_that_is_not_one_keeps_the_setting_and_names_key_and_value()
    {
        // A start value of 4 tells "kept" apart from a reset to a default. The two valid settings
        // are still applied, unlike with a duplicate key.
        GameDefine.resType = 4;
        GameDefine.Init("productName=Demo\nagentid=7\nresType=two");

        Assert.Equal("Demo", GameDefine.GameName);
        Assert.Equal(7, GameDefine.tempAgentId);
        Assert.Equal(4, GameDefine.resType);
        // The message has to quote both the key and the rejected value, so a wrong line can be
        // found in the configuration.
        Assert.Contains(_scope.Console, l => l.Channel == ConsoleChannel.Error && l.Text.Contains("\"resType\" is \"two\""));
    }
}
