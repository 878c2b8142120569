using System.Text;
using Engine.Assets;
using Engine.Core;
using Framework.Host;

namespace Framework.Tests.Map;

/// <summary>Scripts sort host objects through the SortUtil global of the real script host.</summary>
public sealed class SortScriptTests : IDisposable
{
    private readonly MainLua _host;

    public SortScriptTests()
    {
        World.Reset();
        MainLua.LuaDic.Clear();
        MainLua.LuaDic["LuaStart"] = new TextAsset("LuaStart", Encoding.UTF8.GetBytes("luanet.load_assembly('Framework.Tests')"));
        _host = new SceneObject("MainController").AddComponent<MainLua>();
    }

    public void Dispose() => World.Reset();

    public static SortUtilTests.Item[] Items() =>
    [
        new() { name = "b", level = 1 }, new() { name = "a", level = 2 }, new() { name = "c", level = 1 },
    ];

    public static List<SortUtilTests.Item> ItemList() => [.. Items()];

    private string Global(string name)
    {
        var l = _host.LuaEnv!.State;
        l.GetGlobal(name);
        var text = l.ToString(-1);
        l.Pop(1);
        return text;
    }

    [Fact]
    public void A_script_sorts_a_host_list_in_place_by_text_keys()
    {
        _host.LuaEnv!.Run("""
            local Tests = luanet.import_type('Framework.Tests.Map.SortScriptTests')
            local keys = luanet.make_array(luanet.import_type('System.String'), {'!name'})
            local list = Tests.ItemList()
            SortUtil.SortObjects(list, keys)
            names = list[0].name .. list[1].name .. list[2].name
            """);

        Assert.Equal("cba", Global("names"));
    }

    [Fact]
    public void A_script_sorts_a_host_array_by_text_keys()
    {
        _host.LuaEnv!.Run("""
            local Tests = luanet.import_type('Framework.Tests.Map.SortScriptTests')
            local String = luanet.import_type('System.String')
            local keys = luanet.make_array(String, {'!level', 'name'})
            local items = SortUtil.SortObjects(Tests.Items(), keys)
            names = items[0].name .. items[1].name .. items[2].name
            """);

        Assert.Equal("abc", Global("names"));
    }
}
