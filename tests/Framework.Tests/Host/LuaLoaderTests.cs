/*
 * Tests how MainLua.LuaLoader serves scripts from the LuaDic archive, both directly and through
 * require in a running script host. Serving a script removes its entry. LangUtil decides whether
 * string literals are translated on the way, from a tab-separated table in its DataFolder that
 * Init reads. That state is static, so Dispose switches it off after each test.
 */
using System.Text;
using Engine.Assets;
using Framework.Host;
using Framework.Platform.Lua;
using Framework.Resources;
using Framework.Tests.Support;

namespace Framework.Tests.Host;

public sealed class LuaLoaderTests : HostFixture, IDisposable
{
    public void Dispose()
    {
        LangUtil.IsHandler = false;
        LangUtil.DataFolder = "";
    }

    private static void Put(string name, string text) => MainLua.LuaDic[name] = new TextAsset(name, Encoding.UTF8.GetBytes(text));

    [Fact]
    public void With_language_processing_off_a_script_is_served_once_and_a_missing_name_is_not_found()
    {
        Put("LuaStart", "return 1");
        Assert.Equal("return 1", Encoding.UTF8.GetString(MainLua.LuaLoader("LuaStart")!));
        // The first call took the entry out of the archive, so the same name now gives null.
        Assert.Null(MainLua.LuaLoader("LuaStart"));
        Assert.Null(MainLua.LuaLoader("luastart"));
    }

    /// <summary>
    /// The second name shows that a listed name may match inside a longer one. AgencyMgrView is
    /// served raw while agencymgr is translated, so a partial resemblance to a listed name is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("config/dt_rolename", true)]
    [InlineData("xdt_rolename_v2", true)]
    [InlineData("game/AgencyMgrView", true)]
    [InlineData("game/wordfilter", true)]
    [InlineData("game/agencymgr", false)]
    [InlineData("game/Hero", false)]
    public void With_a_translation_table_the_listed_names_are_served_raw_and_the_rest_translated(string name, bool raw)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(LangUtil.TableName), "欢迎\tWelcome\n");
        LangUtil.DataFolder = folder.Path + "/";
        LangUtil.Init();
        // The same text appears twice: the assigned literal is translated and comes back in double
        // quotes, while the argument of Log.Debug stays as written.
        const string source = "title = '欢迎' Log.Debug('欢迎')";
        Put(name, source);

        var served = Encoding.UTF8.GetString(MainLua.LuaLoader(name)!);

        Assert.Equal(raw ? source : "title = \"Welcome\" Log.Debug('欢迎')", served);
        Assert.False(MainLua.LuaDic.ContainsKey(name));
    }

    [Fact]
    public void A_translated_script_runs_in_the_script_host_with_its_translation()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(LangUtil.TableName), "开始游戏\tStart game\n");
        LangUtil.DataFolder = folder.Path + "/";
        LangUtil.Init();
        Archive(("game/Menu", "return { label = '开始游戏' }"));

        var host = CreateHost("label = require('game/Menu').label");

        Assert.Equal("Start game", host.LuaEnv!.Reflective["label"]);
    }

    [Fact]
    public void With_language_processing_on_a_missing_name_is_an_error()
    {
        // With processing on, the lookup throws for an unknown name, whereas with it off the
        // loader returns null.
        LangUtil.IsHandler = true;
        Assert.Throws<KeyNotFoundException>(() => MainLua.LuaLoader("nothing"));
    }

    [Fact]
    public void Requiring_a_served_module_after_it_left_the_module_cache_finds_no_archive_entry()
    {
        Archive(("game/Once", "return {}"));
        // Clearing package.loaded makes the next require ask the loader again, and the entry is
        // already used up.
        var host = CreateHost("require 'game/Once'; package.loaded['game/Once'] = nil");
        var error = Assert.Throws<ScriptException>(() => host.LuaEnv!.Run("require 'game/Once'"));
        Assert.Contains("no archive entry 'game/Once'", error.Message);
    }
}
