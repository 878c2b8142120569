/*
 * Checks the readers that turn the authoring tables into names, ids and configs, and ObjInfo,
 * which names and previews a placed object from its row. The readers keep static state and load a
 * table when it is first asked for. The constructor therefore points AuthoringData.Folder at the
 * sample content and clears both readers, and Dispose puts the folder back and clears them again.
 * Tests that need other tables change the folder before their first query.
 */
using Engine.Core;
using Engine.Templates;
using Framework.Map;
using Framework.Tests.Support;

namespace Framework.Tests.Map;

/// <summary>The map tools' readers on the sample content's authoring tree.</summary>
public sealed class AuthoringTablesTests : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so this keeps the folder that was set
    /// before the test changed it.
    /// </summary>
    private readonly string _folder = AuthoringData.Folder;

    public AuthoringTablesTests()
    {
        World.Reset();
        AuthoringData.Folder = RepositoryFiles.PathOf("content", "authoring", "client", "project", "Assets");
        MapTypeAttribute.Clear();
        MonsterTypeAttribute.Clear();
    }

    public void Dispose()
    {
        AuthoringData.Folder = _folder;
        MapTypeAttribute.Clear();
        MonsterTypeAttribute.Clear();
        ObjInfo.Templates = null;
        World.Reset();
    }

    private const int Transport = (int)ObjInfo.ObjType.跳转点, Monster = (int)ObjInfo.ObjType.怪物,
        Spawn = (int)ObjInfo.ObjType.出生点, Collect = (int)ObjInfo.ObjType.采集物, Npc = (int)ObjInfo.ObjType.Npc;

    [Fact]
    public void Map_types_are_read_from_the_gb2312_table_in_file_order()
    {
        Assert.Equal(["野外", "主城", "副本", "竞技场"], MapTypeAttribute.GetNames());
        // Indexes count from 0 in file order while the types here start at 1: index 2 gives type
        // 3, and type 2 gives index 1. An unknown type gives -1.
        Assert.Equal(3, MapTypeAttribute.GetMapTypeByIdx(2));
        Assert.Equal(1, MapTypeAttribute.GetDefaultIndex(2));
        Assert.Equal(-1, MapTypeAttribute.GetDefaultIndex(9));
    }

    [Fact]
    public void Monsters_are_grouped_by_the_first_three_digits_of_their_id()
    {
        Assert.Equal(["101", "102"], MonsterTypeAttribute.GetMapIds(Monster));
        Assert.Equal(["森林狼", "灰熊", "山贼头目"], MonsterTypeAttribute.GetNames(Monster, "101"));
        // Id 101005 belongs to map "101" by its leading digits, and is the third row there, hence
        // index 2. An index past the end gives id 0, and an id looked up under another map gives
        // -1.
        Assert.Equal(101005, MonsterTypeAttribute.GetTypeId(Monster, 2, "101"));
        Assert.Equal(2, MonsterTypeAttribute.GetDefaultIndex(Monster, 101005, "101"));
        Assert.Equal(0, MonsterTypeAttribute.GetTypeId(Monster, 5, "101"));
        Assert.Equal(-1, MonsterTypeAttribute.GetDefaultIndex(Monster, 101005, "102"));
        var wolf = MonsterTypeAttribute.GetConfigByTypeId(Monster, 101001)!;
        Assert.Equal((101001, "森林狼", "maps/objects/monster.json", 5), (wolf.typeId, wolf.name, wolf.TemplatePath, wolf.level));
        // A row without a template gives an empty path, not null.
        Assert.Equal("", MonsterTypeAttribute.GetConfigByTypeId(Monster, 102002)!.TemplatePath);
    }

    [Fact]
    public void A_table_without_a_level_column_gives_level_minus_one()
    {
        Assert.All(new[] { 101101, 102101, 102102 }, id => Assert.Equal(-1, MonsterTypeAttribute.GetConfigByTypeId(Npc, id)!.level));
        Assert.Equal(5, MonsterTypeAttribute.GetConfigByTypeId(Collect, 101202)!.level);
        Assert.Equal(["商人", "铁匠"], MonsterTypeAttribute.GetNames(Npc, "102"));
    }

    [Fact]
    public void Transport_points_are_one_list_whatever_the_map()
    {
        // The map argument has no effect for this type: "any" and "101" both reach the same list,
        // and there are no map ids to offer.
        Assert.Equal("去沙漠", MonsterTypeAttribute.GetConfigByTypeId(Transport, 2001)!.name);
        Assert.Equal(["去沙漠", "回森林"], MonsterTypeAttribute.GetNames(Transport, "any"));
        Assert.Equal(2002, MonsterTypeAttribute.GetTypeId(Transport, 1, "any"));
        Assert.Equal(1, MonsterTypeAttribute.GetDefaultIndex(Transport, 2002, "101"));
        Assert.Empty(MonsterTypeAttribute.GetMapIds(Transport));
    }

    [Theory]
    [InlineData(Spawn)]
    [InlineData(4)]
    [InlineData(99)]
    public void Types_without_a_table_answer_the_empty_defaults(int type)
    {
        // The shared DefaultNames instance itself comes back, not a copy, so callers should treat
        // it as read-only.
        Assert.Same(MonsterTypeAttribute.DefaultNames, MonsterTypeAttribute.GetMapIds(type));
        Assert.Same(MonsterTypeAttribute.DefaultNames, MonsterTypeAttribute.GetNames(type, "101"));
        Assert.Equal(0, MonsterTypeAttribute.GetTypeId(type, 0, "101"));
        Assert.Null(MonsterTypeAttribute.GetConfigByTypeId(type, 101001));
    }

    [Fact]
    public void A_placed_object_is_named_from_its_row_and_previews_the_rows_template()
    {
        // Templates has to be set before Init, which looks up the preview there. Dispose sets it
        // back to null.
        ObjInfo.Templates = new FolderAssets(RepositoryFiles.PathOf("content"));
        var info = new SceneObject("obj").AddComponent<ObjInfo>();
        info.Type = ObjInfo.ObjType.怪物;
        info.TypeId = 101002;
        info.YRotation = 90;

        info.Init();
        // The second call must not add another preview; the child count of 1 below depends on
        // that.
        info.Init();

        Assert.Equal("灰熊", info.SceneObject.Name);
        Assert.Same(MonsterTypeAttribute.GetConfigByTypeId(Monster, 101002), info.config);
        Assert.NotNull(info.Template);
        Assert.Equal(1, info.Transform.ChildCount);
        Assert.Equal("MonsterPreview", info.CachedGo!.Name);
        // A turn of 90 degrees about Y takes +X to -Z. Comparing by distance to four decimals
        // absorbs the rounding of the rotation.
        var turned = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, info.CachedGo.Transform.LocalRotation);
        Assert.Equal(0, System.Numerics.Vector3.Distance(-System.Numerics.Vector3.UnitZ, turned), 4);
    }

    [Fact]
    public void A_spawn_point_is_named_after_its_type_and_has_no_preview()
    {
        var info = new SceneObject("obj").AddComponent<ObjInfo>();
        info.Type = ObjInfo.ObjType.出生点;

        info.Init();
        // With no preview to turn, this call must simply return without throwing.
        info.UpdateYRotation(45);

        Assert.Equal("出生点", info.SceneObject.Name);
        Assert.Null(info.config);
        Assert.Null(info.CachedGo);
    }

    // An authoring tree of its own holding only the monster table.
    private static TempFolder MonsterTable(string text)
    {
        // The caller owns the returned folder and disposes it, while the changed
        // AuthoringData.Folder is restored by the test class's Dispose.
        var temp = new TempFolder();
        // The tables are looked up beside the project folder, two levels above Assets, so GameLua
        // sits next to "project" in the temporary tree.
        var excel = Path.Combine(temp.Path, "GameLua", "Config", "Excel");
        Directory.CreateDirectory(excel);
        File.WriteAllText(Path.Combine(excel, "dt_monster.lua"), text);
        AuthoringData.Folder = Path.Combine(temp.Path, "project", "Assets");
        return temp;
    }

    [Fact]
    public void A_row_whose_id_is_not_an_integer_fails_the_load_and_leaves_nothing_half_read()
    {
        // The first row is valid and the second has a text id. The load must throw and also drop
        // the row already read, or later queries would answer from half a table.
        using var temp = MonsterTable("LC = {\"id\",\"name\"}\nL1 = {101001,\"狼\"}\nL1 = {\"x\",\"坏\"}\n");

        Assert.Throws<InvalidCastException>(() => MonsterTypeAttribute.GetMapIds(Monster));
        Assert.Empty(MonsterTypeAttribute.MonsterConfigs);
    }

    [Fact]
    public void A_row_cannot_reach_any_library_of_the_private_state()
    {
        // If os.exit could be reached, it would end the test process instead of failing an
        // assertion. The bad row is on the second line of the text, which is the number expected
        // in the message.
        using var temp = MonsterTable("LC = {\"id\",\"name\"}\nL1 = {os.exit(1),\"狼\"}\n");

        var error = Assert.Throws<FormatException>(() => MonsterTypeAttribute.GetMapIds(Monster));
        Assert.Contains("dt_monster.lua:2", error.Message);
    }

    [Fact]
    public void A_missing_table_fails_with_the_file_error()
    {
        using var temp = new TempFolder();
        AuthoringData.Folder = Path.Combine(temp.Path, "project", "Assets");

        // A missing file and a missing directory raise different exceptions, both derived from
        // IOException, so either is accepted. The readers must let it out and not answer with
        // empty lists.
        Assert.ThrowsAny<IOException>(() => MapTypeAttribute.GetNames());
        Assert.ThrowsAny<IOException>(() => MonsterTypeAttribute.GetMapIds(Monster));
    }
}
