/*
 * Checks that AStar.Load finds a map by its resource path once the resource manager has loaded it,
 * and stays empty otherwise.
 */
using Framework.Map;
using Framework.Tests.Resources;

namespace Framework.Tests.Map;

/// <summary>The path finder reads a map the resource manager has loaded from its bundle, as scripts do it.</summary>
public sealed class MapBundleTests : ResourceFixture
{
    [Fact]
    public void A_map_loaded_from_its_bundle_is_read_by_its_resource_path()
    {
        DataBundle("map/forest.ab", TextBundle(("forest", "3,2,010002")));
        var done = false;
        Manager.LoadAsset("map/forest", (_, _) => done = true);
        // The callback comes later, so the manager is pumped until it has run; only then can the
        // finder read the map.
        Pump(() => done);
        var finder = new AStar();

        finder.Load("map/forest", 5);

        Assert.Equal((3, 2, 5), (finder.Width, finder.Height, finder.MapId));
        // The digits run row by row from row 0, so the second one, 1, is cell (1, 0).
        Assert.True(finder.IsBlock(1, 0, SeekStatus.run));
    }

    [Fact]
    public void A_map_whose_bundle_was_never_loaded_is_missing_and_nothing_is_reported()
    {
        var finder = new AStar();

        finder.Load("map/nowhere", 5);

        Assert.Equal(0, finder.CellLen);
        Assert.Empty(Reports);
    }
}
