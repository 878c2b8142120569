using Framework.Map;
using static Framework.Tests.Map.MapFixture;

namespace Framework.Tests.Map;

public sealed class PathSearchTests
{
    // Each map is rows from y = 0; the expected waypoints were worked out by hand from the search rules.
    public static TheoryData<string[], int, int, int, int, string> HandCheckedMaps => new()
    {
        // A clear straight line: the end alone, even when the end itself is a wall.
        { ["00001"], 0, 0, 4, 0, "4,0" },
        // Around one wall cell: under it (direction +y comes first), straight from the start to the corner cell.
        { ["010", "000"], 0, 0, 2, 0, "2,1 2,0" },
        // A wall in the middle of a symmetric map: the +y side wins the tie, and both legs are straight lines.
        { ["00000", "00100", "00000"], 0, 1, 4, 1, "2,2 4,1" },
        // Walled off: no path.
        { ["010", "010"], 0, 0, 2, 0, "none" },
        // The end is a wall and the line to it is not clear: no path.
        { ["0110", "0000"], 0, 0, 2, 0, "none" },
        // Start and end in the same cell: none.
        { ["000"], 1, 0, 1, 0, "none" },
    };

    [Theory]
    [MemberData(nameof(HandCheckedMaps))]
    public void Paths_on_small_maps_are_the_hand_checked_waypoints(string[] rows, int sx, int sy, int ex, int ey, string expected)
    {
        var finder = Load(rows);

        Assert.Equal(expected, Cells(finder.GetPath(At(sx, sy), At(ex, ey), SeekStatus.run)));
    }

    [Fact]
    public void Equal_cost_ties_follow_the_direction_order_whichever_way_the_search_runs()
    {
        var finder = Load("00000", "00100", "00000");

        // The map is the same mirrored top to bottom, yet both searches pass the wall on the +y side (direction 0 before 1).
        Assert.Equal("2,2 4,1", Cells(finder.GetPath(At(0, 1), At(4, 1), SeekStatus.run)));
        Assert.Equal("2,2 0,1", Cells(finder.GetPath(At(4, 1), At(0, 1), SeekStatus.run)));
    }

    [Fact]
    public void A_cell_past_the_right_edge_is_outside_and_never_the_next_rows_first_cell()
    {
        // Cell (3, 0) would be index 3, which is (0, 1), a free cell.
        var finder = Load("010", "010");

        Assert.True(finder.IsBlock(3, 0, SeekStatus.run));
        Assert.True(finder.IsBlock(-1, 1, SeekStatus.run));
        Assert.False(finder.IsBlock(0, 1, SeekStatus.run));
        // A search that wrapped would step from (2, 0) to (0, 1) across the edge.
        Assert.Null(finder.GetPath(At(2, 0), At(0, 1), SeekStatus.run));
    }

    [Fact]
    public void The_straight_line_shortcut_leaves_only_the_corners_of_the_path()
    {
        // A long wall with its gap at the far end: a grid search would step in staircases towards the gap and back.
        var finder = Load(
            "000000000000000000000",
            "000000000000000000000",
            "000000000000000000000",
            "111111111111111111100",
            "000000000000000000000",
            "000000000000000000000");

        var path = finder.GetPath(At(0, 0), At(0, 5), SeekStatus.run)!;

        Assert.Equal("18,2 19,3 15,5 0,5", Cells(path));
        var (x, y) = (0, 0);
        for (var i = 0; i < path.Length; i += 2)
        {
            Assert.True(finder.IsClear(x, y, path[i], path[i + 1], SeekStatus.auto_run), $"leg to {path[i]},{path[i + 1]}");
            (x, y) = (path[i], path[i + 1]);
        }
    }

    // A wall with a two-cell blue corridor through it at row 3 and open rows above and below it.
    private static readonly string[] BlueCorridor =
    [
        "0000000000000",
        "0000011000000",
        "0000011000000",
        "0000022000000",
        "0000011000000",
        "0000011000000",
        "0000000000000",
    ];

    [Fact]
    public void Blue_ground_far_from_the_end_costs_enough_to_take_the_long_way_round()
    {
        var finder = Load(BlueCorridor);

        Assert.Equal("6,0 12,3", Cells(finder.GetPath(At(0, 3), At(12, 3), SeekStatus.run)));
    }

    [Fact]
    public void Blue_ground_within_four_cells_of_the_end_costs_nothing_extra_and_is_crossed()
    {
        var finder = Load(BlueCorridor);

        // The corridor's cells are 3 and 2 from the end; lines through blue are never clear, so it is walked cell by cell.
        Assert.Equal("5,3 6,3 7,3 8,3", Cells(finder.GetPath(At(0, 3), At(8, 3), SeekStatus.run)));
    }

    [Fact]
    public void Without_blue_the_same_map_is_crossed_in_one_straight_line()
    {
        var white = BlueCorridor.Select(r => r.Replace('2', '0')).ToArray();

        Assert.Equal("12,3", Cells(Load(white).GetPath(At(0, 3), At(12, 3), SeekStatus.run)));
    }

    [Fact]
    public void A_diagonal_step_needs_the_cells_beyond_it_not_the_cells_between()
    {
        // The start is blue, so no straight line from it is clear. The step (1, 1) to (2, 2) has free cells
        // between, (2, 1) and (1, 2), but (3, 2) beyond it is a wall: the path goes round through (1, 2).
        var finder = Load(
            "1111",
            "1201",
            "1001",
            "1111");

        Assert.Equal("1,2 2,2", Cells(finder.GetPath(At(1, 1), At(2, 2), SeekStatus.run)));
    }

    [Fact]
    public void A_warmed_search_allocates_only_its_result()
    {
        var finder = Load("00000", "00100", "00000");
        finder.GetPath(At(0, 1), At(4, 1), SeekStatus.run);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var path = finder.GetPath(At(0, 1), At(4, 1), SeekStatus.run)!;
        var used = GC.GetAllocatedBytesForCurrentThread() - before;

        // The result: an array of four ints and its header.
        Assert.Equal(4, path.Length);
        Assert.InRange(used, 1, 64);
    }

    [Fact]
    public void On_random_maps_every_leg_is_one_step_or_a_clear_line_and_the_path_ends_on_the_end()
    {
        var random = new Random(11);
        var found = 0;
        for (var round = 0; round < 2000; round++)
        {
            int w = random.Next(2, 30), h = random.Next(1, 30), wall = random.Next(0, 4), blue = random.Next(0, 5);
            var rows = Enumerable.Range(0, h).Select(_ => new string(Enumerable.Range(0, w)
                .Select(_ => random.Next(10) is var r && r < wall ? '1' : r < wall + blue ? '2' : '0').ToArray())).ToArray();
            var finder = Load(rows);
            int sx = random.Next(w), sy = random.Next(h), ex = random.Next(w), ey = random.Next(h);

            if (finder.GetPath(At(sx, sy), At(ex, ey), SeekStatus.run) is not { } path) continue;

            found++;
            Assert.Equal((ex, ey), (path[^2], path[^1]));
            var (x, y) = (sx, sy);
            for (var i = 0; i < path.Length; i += 2)
            {
                var step = Math.Max(Math.Abs(path[i] - x), Math.Abs(path[i + 1] - y)) == 1;
                Assert.True(step || finder.IsClear(x, y, path[i], path[i + 1], SeekStatus.auto_run), string.Join("/", rows));
                (x, y) = (path[i], path[i + 1]);
            }
        }
        Assert.True(found > 500);
    }
}
