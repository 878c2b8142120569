/*
 * Runs Lua sources in a MapScriptHost and reads the order they leave in the global "names". The
 * scripts call back into this class for their data, so Items and ItemList must stay public and
 * static.
 */
namespace Framework.Tests.Map;

/// <summary>Scripts sort host objects through the SortUtil global of the real script host.</summary>
public sealed class SortScriptTests : IDisposable
{
    /// <summary>
    /// The start script loads this test assembly first, since import_type in the tests has to find
    /// this class by name.
    /// </summary>
    private readonly MapScriptHost _scripts = new("luanet.load_assembly('Framework.Tests')");

    public void Dispose() => _scripts.Dispose();

    public static SortUtilTests.Item[] Items() =>
    [
        new() { name = "b", level = 1 }, new() { name = "a", level = 2 }, new() { name = "c", level = 1 },
    ];

    public static List<SortUtilTests.Item> ItemList() => [.. Items()];

    [Fact]
    public void A_script_sorts_a_host_list_in_place_by_text_keys()
    {
        // The script ignores the return value and reads the list it passed in, which proves the
        // sort is in place.
        _scripts.Run("""
            local Tests = luanet.import_type('Framework.Tests.Map.SortScriptTests')
            local keys = luanet.make_array(luanet.import_type('System.String'), {'!name'})
            local list = Tests.ItemList()
            SortUtil.SortObjects(list, keys)
            names = list[0].name .. list[1].name .. list[2].name
            """);

        Assert.Equal("cba", _scripts.Global("names"));
    }

    [Fact]
    public void A_script_sorts_a_host_array_by_text_keys()
    {
        // Level 2 puts a first, and the name decides between b and c, both of level 1.
        _scripts.Run("""
            local Tests = luanet.import_type('Framework.Tests.Map.SortScriptTests')
            local String = luanet.import_type('System.String')
            local keys = luanet.make_array(String, {'!level', 'name'})
            local items = SortUtil.SortObjects(Tests.Items(), keys)
            names = items[0].name .. items[1].name .. items[2].name
            """);

        Assert.Equal("abc", _scripts.Global("names"));
    }
}
