/*
 * Runs Lua snippets in a script host and checks what they get from the path finder, through the
 * astar module and through the AStar global. The constructor loads a 5 by 3 map with one blocked
 * cell, (2, 1), into the shared AStar.Instance, so both routes answer from that map. Results come
 * back as strings through Eval, which stores them in a Lua global and reads it from C#.
 */
using Framework.Map;
using static Framework.Tests.Map.MapFixture;

namespace Framework.Tests.Map;

/// <summary>Scripts reach the path finder through the real script host: the "astar" module and the AStar global.</summary>
public sealed class AstarScriptTests : IDisposable
{
    private readonly MapScriptHost _scripts = new("astar = require 'astar'");

    public AstarScriptTests() => LoadInto(AStar.Instance, Text("00000", "00100", "00000"), mapId: 3);

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Lua's tostring uses only its first argument, so a call with several results shows just the
    /// first; later ones need select.
    /// </summary>
    private string Eval(string expression)
    {
        _scripts.Run($"result = tostring({expression})");
        return _scripts.Global("result");
    }

    [Fact]
    public void The_module_answers_a_path_as_a_flat_table_of_waypoint_cells()
    {
        // Cells are 0.5 wide, so this goes from cell (0, 1) to (4, 1). The blocked cell between
        // them forces the bend at (2, 2); the start cell is not in the answer.
        _scripts.Run("p = astar.path(0.25, 0.75, 2.25, 0.75); joined = table.concat(p, ',')");

        Assert.Equal("2,2,4,1", Eval("joined"));
        // Both points fall in cell (0, 1), which gives nil and not an empty table.
        Assert.Equal("nil", Eval("astar.path(0.25, 0.75, 0.3, 0.8)"));
    }

    [Theory]
    [InlineData("astar.isblock(2, 1)", "true")]
    [InlineData("astar.isblock(0, 1)", "false")]
    [InlineData("astar.isblock(5, 0)", "true")]
    [InlineData("astar.isblockat(1.2, 0.7, 1)", "true")]
    [InlineData("astar.isblockat(0.2, 0.7)", "false")]
    [InlineData("select(1, astar.nearest(2, 1)) .. ':' .. select(2, astar.nearest(2, 1))", "1.25:1.25")]
    [InlineData("select(2, astar.nearestat(0.3, 0.3))", "0.25")]
    [InlineData("select(1, astar.size()) .. 'x' .. select(2, astar.size())", "5x3")]
    public void The_module_answers_walkability_and_nearest_cells(string expression, string expected) =>
        Assert.Equal(expected, Eval(expression));

    [Fact]
    public void A_call_with_wrong_arguments_is_a_script_error_naming_the_call()
    {
        var error = Assert.ThrowsAny<Exception>(() => _scripts.Run("astar.path('a', 1)"));

        Assert.Contains("astar.path(startX, startZ, endX, endZ) takes four numbers", error.Message);
        // The host still runs scripts after one has failed.
        Assert.Equal("false", Eval("astar.isblock(0, 0)"));
    }

    [Fact]
    public void Scripts_reach_the_path_finder_as_the_AStar_global()
    {
        _scripts.Run("""
            V = luanet.import_type('System.Numerics.Vector3')
            SeekStatus = luanet.import_type('Framework.Map.SeekStatus')
            finder = AStar.Instance
            path = finder:GetPath(V(0.25, 0, 0.75), V(2.25, 0, 0.75), SeekStatus.run)
            """);

        Assert.Equal("3", Eval("finder.MapId"));
        Assert.Equal("4", Eval("path.Length"));
        // This is the .NET array itself, so it is indexed from 0, unlike a Lua table.
        Assert.Equal("2", Eval("path[0]"));
        Assert.Equal("true", Eval("finder:IsSafetyArea(V(0.3, 0, 0.3)) == false"));
    }
}
