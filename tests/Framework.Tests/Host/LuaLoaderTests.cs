using System.Text;
using Engine.Assets;
using Framework.Host;
using Framework.Platform.Lua;
using Framework.Resources;

namespace Framework.Tests.Host;

public sealed class LuaLoaderTests : HostFixture, IDisposable
{
    public void Dispose() => LangUtil.IsHandler = false;

    private static void Put(string name, string text) => MainLua.LuaDic[name] = new TextAsset(name, Encoding.UTF8.GetBytes(text));

    [Fact]
    public void With_language_processing_off_a_script_is_served_once_and_a_missing_name_is_not_found()
    {
        Put("LuaStart", "return 1");
        Assert.Equal("return 1", Encoding.UTF8.GetString(MainLua.LuaLoader("LuaStart")!));
        Assert.Null(MainLua.LuaLoader("LuaStart"));
        Assert.Null(MainLua.LuaLoader("luastart"));
    }

    [Theory]
    [InlineData("config/dt_rolename", true)]
    [InlineData("xdt_rolename_v2", true)]
    [InlineData("game/AgencyMgrView", true)]
    [InlineData("game/wordfilter", true)]
    [InlineData("game/agencymgr", false)]
    [InlineData("game/Hero", false)]
    public void With_language_processing_on_the_listed_names_are_served_raw_and_the_rest_translated(string name, bool raw)
    {
        LangUtil.IsHandler = true;
        var source = new byte[] { 0xFF, (byte)'x' }; // not UTF-8: the text path would change it
        MainLua.LuaDic[name] = new TextAsset(name, source);

        var served = MainLua.LuaLoader(name)!;

        Assert.Equal(raw, served.SequenceEqual(source));
        Assert.False(MainLua.LuaDic.ContainsKey(name));
    }

    [Fact]
    public void With_language_processing_on_a_missing_name_is_an_error()
    {
        LangUtil.IsHandler = true;
        Assert.Throws<KeyNotFoundException>(() => MainLua.LuaLoader("nothing"));
    }

    [Fact]
    public void Requiring_a_served_module_after_it_left_the_module_cache_finds_no_archive_entry()
    {
        Archive(("game/Once", "return {}"));
        var host = CreateHost("require 'game/Once'; package.loaded['game/Once'] = nil");
        var error = Assert.Throws<ScriptException>(() => host.LuaEnv!.Run("require 'game/Once'"));
        Assert.Contains("no archive entry 'game/Once'", error.Message);
    }
}
