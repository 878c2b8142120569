/*
 * Exercises the map lookups of AStar: loading a map text, reading cell types, the block rule,
 * conversion between world positions and cells, the nearest usable cell, joystick runs and random
 * cells. Maps are small row strings that MapFixture joins into a map text and loads, so a
 * character's column is x and its row index is y. Cells are half a world unit wide, and a cell's
 * centre lies a quarter unit past its corner. The last test covers MapCell equality and
 * arithmetic, which need no map.
 */
using System.Numerics;
using Framework.Map;
using Framework.Tests.Net;
using static Framework.Tests.Map.MapFixture;

namespace Framework.Tests.Map;

public sealed class MapQueryTests
{
    /// <summary>
    /// Digits keep their value because '0' is 0x30. Letters show that only the low bits count: 'A'
    /// is 0x41 and gives 1, 'F' is 0x46 and gives 6. The second load goes into the same finder, so
    /// it must replace the 3 by 2 map completely.
    /// </summary>
    [Fact]
    public void A_map_text_gives_each_cell_the_low_four_bits_of_its_character()
    {
        var finder = new AStar();
        LoadInto(finder, "3,2,010002", mapId: 7);

        Assert.Equal((3, 2, 6, 7), (finder.Width, finder.Height, finder.CellLen, finder.MapId));
        Assert.Equal([0, 1, 0, 0, 0, 2], Enumerable.Range(0, 6).Select(i => finder.TypeAt(i % 3, i / 3)));
        LoadInto(finder, "2,1,AF");
        Assert.Equal((1, 6), (finder.TypeAt(0, 0), finder.TypeAt(1, 0)));
        Assert.True(finder.IsBlock(1, 0, SeekStatus.run));
    }

    /// <summary>
    /// The text "-1,-1,0" matters most: width times height is 1, which equals the data length, so
    /// comparing the product with the length would accept it. Negative sizes must be refused on
    /// their own account.
    /// </summary>
    [Theory]
    [InlineData(null, "找不到阻挡资源!")]
    [InlineData("3,2,0100", "阻挡宽高和数据数不匹配! width:3 height:2 length: 4")]
    [InlineData("3,2", "阻挡宽高和数据数不匹配! width:3 height:2 length: 0")]
    [InlineData("-1,-1,0", "阻挡宽高和数据数不匹配! width:-1 height:-1 length: 1")]
    public void A_bad_map_text_is_logged_and_the_old_map_stays(string? text, string logged)
    {
        var finder = Load("000", "010");
        using var console = new ConsoleCapture();

        LoadWith(finder, _ => text, "map/other", 9);

        Assert.Equal(1, console.Count(logged));
        Assert.Equal((3, 2, 6, 1), (finder.Width, finder.Height, finder.CellLen, finder.MapId));
        Assert.True(finder.IsBlock(1, 1, SeekStatus.run));
        // The resource path changes even when the load is refused, while the map id stays 1, so
        // the two can then speak of different maps.
        Assert.Equal("map/other", finder.ResPath);
    }

    [Fact]
    public void A_width_that_is_not_a_number_fails_the_load_and_keeps_the_old_map()
    {
        var finder = Load("00", "01");

        // The parse error reaches the caller instead of being logged, and it must come before any
        // size field is replaced.
        Assert.Throws<FormatException>(() => LoadInto(finder, "x,2,0000"));
        Assert.Equal((2, 2), (finder.Width, finder.Height));
    }

    /// <summary>
    /// Type 2 blocks automatic running but not manual running, types 3 and 4 stay open, and 5 and
    /// 15 block like a wall. A status outside the enumeration blocks even type 0.
    /// </summary>
    [Theory]
    [InlineData(0, SeekStatus.run, false)]
    [InlineData(1, SeekStatus.run, true)]
    [InlineData(2, SeekStatus.run, false)]
    [InlineData(2, SeekStatus.auto_run, true)]
    [InlineData(3, SeekStatus.auto_run, false)]
    [InlineData(4, SeekStatus.auto_run, false)]
    [InlineData(5, SeekStatus.run, true)]
    [InlineData(15, SeekStatus.run, true)]
    [InlineData(0, (SeekStatus)7, true)]
    public void The_block_rule_by_type_and_movement(int type, SeekStatus status, bool blocked) =>
        Assert.Equal(blocked, AStar.Blocks(type, status));

    [Fact]
    public void Positions_truncate_toward_zero_and_only_the_index_clamps()
    {
        var finder = Load("30", "04");

        // x is 0.9 / 0.5 = 1.8, cut to 1. z is 5 / 0.5 = 10, clamped to the last row 1. The index
        // is 1 + 1 * 2 = 3.
        Assert.Equal(3, finder.GetIdx(new Vector3(0.9f, 0, 5f), out var x, out var z));
        Assert.Equal((1, 1), (x, z));
        Assert.Equal(0, finder.GetIdx(new Vector3(-3f, 0, -0.2f), out x, out z));
        // The other queries must not clamp: 1.1 gives column 2, outside a map two cells wide, so
        // it is blocked, although the clamped cell (1, 0) would be free.
        Assert.True(finder.IsBlock(new Vector3(1.1f, 0, 0.2f), SeekStatus.run));
        Assert.True(finder.IsSafetyArea(new Vector3(0.2f, 0, 0.2f)));
        Assert.False(finder.IsSafetyArea(new Vector3(-1f, 0, 0.2f)));
        Assert.True(finder.IsHidingPlace(new Vector3(0.7f, 0, 0.7f)));
        Assert.False(finder.IsHidingPlace(new Vector3(0.7f, 0, 1.7f)));
        // Cell (2, 1) lies outside this map, yet its position is still computed, so the conversion
        // makes no bounds check. The four corners go round the cell, at the height passed in.
        Assert.Equal(new Vector3(1.25f, 0, 0.75f), finder.GetVector3Pos(2, 1));
        Assert.Equal([new(1, 3, 0.5f), new(1.5f, 3, 0.5f), new(1.5f, 3, 1), new(1, 3, 1)], finder.GetVector3Positions(2, 1, 3));
        Assert.Equal(0.5f, finder.GetIdxWidth());
    }

    [Fact]
    public void The_nearest_usable_cell_is_found_along_the_eight_rays_by_distance_first()
    {
        // All walls but a cell 3 up from the centre (3, 3) and one 2 to its right.
        var rows = Enumerable.Repeat("1111111", 7).ToArray();
        rows[6] = "1110111";
        rows[3] = "1111101";
        var finder = Load(rows);

        Assert.Equal(At(5, 3), finder.GetNearestDisBlockPos(3, 3, SeekStatus.run));
        Assert.Equal(At(5, 3), finder.GetNearestDisBlockPos(At(3, 3), SeekStatus.run));
        Assert.Equal(At(5, 3), finder.GetNearestDisBlockPos(3 + 3 * 7, SeekStatus.run));
        // The finder holds its own joined text, so changing this array affects just the next Load;
        // the last assertion still queries the old map, where the start cell is itself free and is
        // the answer.
        rows[3] = "1111111";
        Assert.Equal(At(3, 6), Load(rows).GetNearestDisBlockPos(3, 3, SeekStatus.run));
        Assert.Equal(At(5, 3), finder.GetNearestDisBlockPos(5, 3, SeekStatus.run));
    }

    [Fact]
    public void Nearest_keeps_blue_for_manual_walking_and_skips_it_for_automatic_and_answers_the_cell_when_nothing_is_found()
    {
        var finder = Load("1201", "1111");

        Assert.Equal(At(1, 0), finder.GetNearestDisBlockPos(0, 0, SeekStatus.run));
        Assert.Equal(At(2, 0), finder.GetNearestDisBlockPos(0, 0, SeekStatus.auto_run));
        // Status 7 blocks all types, so the search finds nothing and gives back the starting cell,
        // although it is a wall.
        Assert.Equal(At(0, 1), finder.GetNearestDisBlockPos(0, 1, (SeekStatus)7));
    }

    [Fact]
    public void A_joystick_run_stops_on_the_last_free_cell()
    {
        var rows = Enumerable.Repeat("000000000000", 8).ToArray();
        rows[5] = "000000000100";
        var finder = Load(rows);

        // The wall is at x = 9, so the run ends at 8. The other runs end at the left edge, at the
        // last row 7 on the diagonal, and on the start itself when the next cell is blocked or the
        // direction is zero.
        Assert.Equal(new MapCell(8, 5), finder.GetJoystickPath(5, 5, 1, 0));
        Assert.Equal(new MapCell(0, 5), finder.GetJoystickPath(5, 5, -1, 0));
        Assert.Equal(new MapCell(7, 7), finder.GetJoystickPath(5, 5, 1, 1));
        Assert.Equal(new MapCell(8, 5), finder.GetJoystickPath(8, 5, 1, 0));
        Assert.Equal(new MapCell(5, 5), finder.GetJoystickPath(5, 5, 0, 0));
    }

    [Fact]
    public void A_random_cell_lies_inside_the_map()
    {
        var finder = Load("000", "000");

        for (var i = 0; i < 50; i++)
        {
            // Three columns have centres from 0.25 to 1.25 and two rows from 0.25 to 0.75, so one
            // index too many on either axis falls outside the ranges.
            var p = finder.GetRandomDisBlockPos();
            Assert.InRange(p.X, 0.25f, 1.25f);
            Assert.InRange(p.Z, 0.25f, 0.75f);
        }
    }

    [Fact]
    public void An_empty_path_finder_answers_no_path()
    {
        Assert.Null(new AStar().GetPath(At(0, 0), At(3, 3), SeekStatus.run));
    }

    [Fact]
    public void Map_cells_compare_by_position_and_their_arithmetic_drops_the_type()
    {
        // Equality leaves out the block type, so the arithmetic checks below compare the fields
        // one by one; comparing whole cells would miss a type carried over.
        Assert.Equal(new MapCell(1, 2, 0), new MapCell(1, 2, 3));
        Assert.True(new MapCell(1, 2, 3) == new MapCell(1, 2, 0));
        Assert.True(new MapCell(1, 2) != new MapCell(2, 1));
        var sum = new MapCell(1, 2, 3) + new MapCell(4, 5, 2);
        Assert.Equal((5, 7, 0), (sum._x, sum._y, sum.blockType));
        var diff = new MapCell(1, 2, 3) - new MapCell(4, 6, 2);
        Assert.Equal((-3, -4, 0), (diff._x, diff._y, diff.blockType));
        var times = new MapCell(1, -2, 4) * 3;
        Assert.Equal((3, -6, 0), (times._x, times._y, times.blockType));
    }
}
