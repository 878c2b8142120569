/*
 * Checks how the text of a control file is turned into launcher settings. Apply hands the text to
 * FirstResource.ApplyControlFile, which fills static maps on FirstResource and static fields on
 * FirstUtil, and returns a ControlFile with the script bundle and gray update values. The
 * separator decides the meaning of a line: semicolons for version keys, bars for application keys,
 * commas for named lines. As the results are static, each test holds a LaunchSettingsScope and
 * disposes it at the end.
 */
using Framework.Tests.Support;
using UpdateWork;

namespace Framework.Tests.Launcher;

public sealed class ControlFileTests : IDisposable
{
    private readonly LaunchSettingsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The defaults stand for a known device with no player, so only the gray update cases need to
    /// pass identities of their own.
    /// </summary>
    private static ControlFile Apply(string text, string deviceId = "dev-1", string userId = "") =>
        FirstResource.ApplyControlFile(text, deviceId, userId);

    [Fact]
    public void A_version_key_line_sets_the_update_url_server_list_control_value_and_special_type()
    {
        Apply("1001_1.0.0;http://u/{0}/;http://s/list;1;2\n");

        Assert.Equal("http://u/{0}/", FirstResource.UpdateUrlDic["1001_1.0.0"]);
        Assert.Equal("http://s/list", FirstResource.ServerListDic["1001_1.0.0"]);
        Assert.Equal("1", FirstResource.CheckDic["1001_1.0.0"]);
        Assert.Equal("2", FirstResource.SpcCheckDic["1001_1.0.0"]);
    }

    [Fact]
    public void Empty_urls_are_not_set_but_an_empty_control_value_is()
    {
        // The line splits into a key, an empty update URL, a server list and an empty control
        // value. There is no fifth field, so the special type map gets no entry.
        Apply("1001_1.0.0;;http://s/list;\n");

        Assert.False(FirstResource.UpdateUrlDic.ContainsKey("1001_1.0.0"));
        Assert.Equal("http://s/list", FirstResource.ServerListDic["1001_1.0.0"]);
        Assert.Equal("", FirstResource.CheckDic["1001_1.0.0"]);
        Assert.False(FirstResource.SpcCheckDic.ContainsKey("1001_1.0.0"));
    }

    [Fact]
    public void An_application_key_line_sets_the_second_maps_and_a_later_line_overwrites()
    {
        // The second line has no server list field, so it overwrites only the update URL and the
        // server list from the first line stays.
        Apply("com.game|http://u1/|http://s1/\ncom.game|http://u2/\n");

        Assert.Equal("http://u2/", FirstResource.UpdateUrlDic2["com.game"]);
        Assert.Equal("http://s1/", FirstResource.ServerListDic2["com.game"]);
        Assert.Empty(FirstResource.UpdateUrlDic);
    }

    /// <summary>
    /// With two fields instead of three the CRC is missing, and the URL is dropped with it, so a
    /// bundle is never named without its checksum.
    /// </summary>
    [Theory]
    [InlineData("luamain,Android/lua/lua_main_7.ab,9a0b", "Android/lua/lua_main_7.ab", "9a0b")]
    [InlineData("luamain,Android/lua/lua_main_7.ab", "", "")]
    public void A_luamain_line_names_the_replacement_script_bundle_only_with_its_crc(string line, string url, string crc)
    {
        var control = Apply(line);

        Assert.Equal(url, control.LuaMainUrl);
        Assert.Equal(crc, control.LuaMainCrc);
    }

    [Theory]
    [InlineData("ctr,x,a,b", "a", "b")]
    [InlineData("ctr,x,a", "a", "")]
    public void A_ctr_line_sets_the_control_parameters_and_a_missing_second_one_is_empty(string line, string p1, string p2)
    {
        // An old value is planted first, so the case without a fourth field proves that the
        // parameter is cleared and not left over.
        FirstUtil.CtrPara2 = "older";
        Apply(line);

        Assert.Equal(p1, FirstUtil.CtrPara1);
        Assert.Equal(p2, FirstUtil.CtrPara2);
    }

    /// <summary>
    /// The second field lists identities separated by semicolons, and a match on either the device
    /// or the player is enough: u77 matches as a player although dev-1 is not listed. Without a
    /// match both results are empty, and a matching line without a fourth field gives an empty
    /// server list.
    /// </summary>
    [Theory]
    [InlineData("grayupdate,dev-0;dev-1,http://gray/{0}/,http://gray/list", "dev-1", "", "http://gray/{0}/", "http://gray/list")]
    [InlineData("grayupdate,u77,http://gray/{0}/", "dev-1", "u77", "http://gray/{0}/", "")]
    [InlineData("grayupdate,dev-2,http://gray/{0}/,http://gray/list", "dev-1", "", "", "")]
    [InlineData("grayupdate,dev-2,http://gray/{0}/", "", "", "", "")]
    public void A_gray_update_applies_to_the_devices_and_players_it_lists(string line, string device, string user, string url, string list)
    {
        var control = Apply(line, device, user);

        Assert.Equal(url, control.GrayUpdateUrl);
        Assert.Equal(list, FirstUtil.TempGrayUpdateServerListUrl);
    }

    [Fact]
    public void One_line_is_read_by_all_three_splits()
    {
        // A ";" line whose URL holds commas is also a "," line; the named-line check keeps it harmless.
        var control = Apply("k;http://u/a,b,c;;0\n");

        Assert.Equal("http://u/a,b,c", FirstResource.UpdateUrlDic["k"]);
        Assert.Equal("", control.LuaMainUrl);
    }

    [Fact]
    public void The_server_list_is_taken_by_package_key_identifier_resource_key_then_application_id()
    {
        // Lines go in from the weakest key to the strongest, so each new answer must come from the
        // key just added. The separators alternate because the identifier and application id are
        // looked up in the bar maps, the package and resource keys in the semicolon maps.
        const string pkg = "com.game_1", name = "com.game", res = "1001_1", id = "1001";
        Apply("1001||http://s/id\n");
        Assert.Equal("http://s/id", FirstResource.ServerListFor(pkg, name, res, id));
        Apply("1001_1;;http://s/res\n");
        Assert.Equal("http://s/res", FirstResource.ServerListFor(pkg, name, res, id));
        Apply("com.game||http://s/app\n");
        Assert.Equal("http://s/app", FirstResource.ServerListFor(pkg, name, res, id));
        Apply("com.game_1;;http://s/pkg\n");
        Assert.Equal("http://s/pkg", FirstResource.ServerListFor(pkg, name, res, id));
        // When none of the four keys is known the answer is null, not an empty string.
        Assert.Null(FirstResource.ServerListFor("x", "y", "z", "w"));
    }
}
