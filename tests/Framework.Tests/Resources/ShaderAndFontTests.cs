/*
 * Checks the shared helpers for shaders, greying, fonts, colliders, grids and file removal. A
 * shader or font test writes its bundles with DataBundle, brings them into the manager's cache
 * with LoadWhole, and only then calls the helper, which answers at once from what is cached. The
 * results land in static tables of CommonUtil and GrayUtil; the base fixture empties these before
 * and after each test, so entries from one test cannot satisfy another. The remaining tests build
 * scene objects or folders directly and need no bundles.
 */
using System.Numerics;
using Engine.Bundles;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Widgets;
using Framework.Diag;
using Framework.Resources;
using Framework.UI;
using UpdateWork;

namespace Framework.Tests.Resources;

public sealed class ShaderAndFontTests : UIResourceFixture
{
    private const string GrayFragment = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(0.5); }\n";

    /// <summary>
    /// Starts one load for all the paths and pumps until its callback has run. Loading spans
    /// several pumped steps, so a helper called without this wait would find nothing in the cache.
    /// </summary>
    private void LoadWhole(params string[] paths)
    {
        var done = false;
        Manager.LoadMultAssets(paths, (_, _) => done = true, 1, false);
        Pump(() => done);
    }

    /// <summary>
    /// The path is lower-cased and gets the .ab ending only if it lacks one; the ending is
    /// recognised in capitals too, so A.AB becomes a.ab and not a.ab.ab.
    /// </summary>
    [Theory]
    [InlineData("Shader/UI/Gray", "shader/ui/gray.ab")]
    [InlineData("shader/ui/ui-default-gray.ab", "shader/ui/ui-default-gray.ab")]
    [InlineData("A.AB", "a.ab")]
    public void Shader_paths_become_lower_case_bundle_names(string path, string expected) =>
        Assert.Equal(expected, CommonUtil.ChangeShaderPath(path));

    [Fact]
    public void A_shader_comes_from_its_cached_bundle_and_greys_graphics_with_one_shared_material()
    {
        DataBundle("shader/ui/ui-default-gray.ab", TextBundle(("ui-default-gray", GrayFragment)));
        LoadWhole(GrayUtil.GrayShaderPath);

        var panel = new SceneObject("panel");
        var image = panel.AddComponent<UIImage>();
        var child = new SceneObject("label");
        child.Transform.SetParent(panel.Transform);
        var text = child.AddComponent<UIText>();
        // An inactive child under the same panel shows that greying passes over hidden objects:
        // its image keeps its material and its raycast target.
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(panel.Transform);
        var hiddenImage = hidden.AddComponent<UIImage>();
        hidden.SetActive(false);

        GrayUtil.Gray(panel, isGray: true, canClick: false);

        var gray = image.Material!;
        // Same instance, not merely an equal one: both graphics share one material, so changing it
        // for one would change the other.
        Assert.Same(gray, text.Material);
        Assert.Equal(GrayFragment, gray.Shader!.FragmentSource);
        Assert.Equal("UI/Gray", gray.Shader.Name);
        Assert.False(image.RaycastTarget || text.RaycastTarget);
        Assert.Null(hiddenImage.Material);
        Assert.True(hiddenImage.RaycastTarget);

        // Ungreying turns raycasts back on even though canClick is false; that flag only matters
        // while greying.
        GrayUtil.Gray(panel, isGray: false, canClick: false);
        Assert.Null(image.Material);
        Assert.True(image.RaycastTarget && text.RaycastTarget);

        var button = panel.AddComponent<UIButton>();
        GrayUtil.Gray(button, true, true);
        // The material that was taken off earlier comes back as the same instance, so it is kept
        // between calls. With canClick true the raycast target stays on.
        Assert.Same(gray, image.Material);
        Assert.True(image.RaycastTarget);
    }

    [Fact]
    public void A_shader_that_is_nowhere_is_remembered_as_missing_and_not_looked_for_again()
    {
        Assert.Null(CommonUtil.GetShader("UI/Nothing", "shader/ui/nothing"));
        // Counted after the first miss, because that lookup may itself report. The second call has
        // to be answered from the stored null entry and add nothing.
        var reports = Reports.Count;
        Assert.Null(CommonUtil.GetShader("UI/Nothing", "shader/ui/nothing"));

        Assert.Equal(reports, Reports.Count);
        Assert.True(CommonUtil._shaderDic.ContainsKey("UI/Nothing"));
        // Without a path only the built-ins count, and a miss is not remembered.
        Assert.Same(Shader.Find("UI/Gray"), CommonUtil.GetShader("UI/Gray", null));
        Assert.Null(CommonUtil.GetShader("UI/Other", null));
        Assert.False(CommonUtil._shaderDic.ContainsKey("UI/Other"));
    }

    [Fact]
    public void Set_shader_gives_a_cached_shader_at_once_and_one_still_loading_only_later()
    {
        DataBundle("shader/a.ab", TextBundle(("a", GrayFragment)));
        DataBundle("shader/b.ab", TextBundle(("b", GrayFragment)));
        LoadWhole("shader/a.ab");

        // Starts without a shader, so the name A can only have come from SetShader. The mixed-case
        // path still finds the cached shader/a.ab.
        var now = new Material((Shader?)null);
        CommonUtil.SetShader(now, "A", "Shader/A");
        Assert.Equal("A", now.Shader!.Name);

        var later = new Material(Shader.Find("UI/Default"));
        CommonUtil.SetShader(later, "B", "shader/b");
        // Bundle b exists but was not loaded, so the call clears the old UI/Default shader and
        // starts a load instead of leaving the material as it was.
        Assert.Null(later.Shader);
        Pump(() => CommonUtil._shaderDic.ContainsKey("B"));
        // The finished load fills only the table; the waiting material is not updated. The caller
        // has to call SetShader again.
        Assert.Null(later.Shader);
        CommonUtil.SetShader(later, "B", "shader/b");
        Assert.Equal("B", later.Shader!.Name);

        // An empty path adds no entry. A2 shows that the table key is the caller's name, while the
        // source comes from whatever bundle the path names.
        CommonUtil.AddShader("C", "");
        CommonUtil.AddShader("A2", "shader/a");
        Assert.False(CommonUtil._shaderDic.ContainsKey("C"));
        Assert.Equal(GrayFragment, CommonUtil.GetShader("A2", "shader/a")!.FragmentSource);
    }

    [Fact]
    public void The_game_font_and_the_named_fonts_come_from_the_font_table()
    {
        DataBundle("lib/ttffont/gamefont.ab", new BundleWriter().Add("gamefont", AssetKind.Font, GameFontBytes()).ToBytes());
        // The null entry stands for an empty slot in the table; it must be skipped, which is why
        // exactly one font is counted below.
        const string table = """
            { "name": "FontPrefab", "components": [ { "type": "FontTable",
              "fields": { "fonts": [ { "bundle": "lib/ttffont/gamefont.ab", "asset": "gamefont" }, null ] } } ] }
            """;
        DataBundle("prefab/ui/common/fontprefab.ab", new BundleWriter().Add("FontPrefab", AssetKind.Template, System.Text.Encoding.UTF8.GetBytes(table)).ToBytes());
        // Declares that the table's bundle depends on the font's bundle, to which the reference
        // inside the table points.
        Manifest(("prefab/ui/common/fontprefab.ab", ["lib/ttffont/gamefont.ab"]));
        LoadWhole(CommonUtil.FontTablePath);

        CommonUtil.SetGameFont();

        Assert.Equal("gamefont", CommonUtil.GameFont!.Name);
        Assert.Same(CommonUtil.GameFont, CommonUtil.GetFont("gamefont"));
        // An unknown name falls back to the game font rather than null.
        Assert.Same(CommonUtil.GameFont, CommonUtil.GetFont("no such font"));
        Assert.Single(CommonUtil._fonts);

        // A second call (the table is filled once per run) refuses the names it already holds.
        CommonUtil.SetGameFont();
        Assert.Single(CommonUtil._fonts);
    }

    /// <summary>
    /// No bundle is loaded here, so the game font stays null and GetFont has nothing to fall back
    /// to.
    /// </summary>
    [Fact]
    public void Without_a_cached_font_table_only_the_game_font_is_looked_up()
    {
        CommonUtil.SetGameFont();

        Assert.Null(CommonUtil.GameFont);
        Assert.Empty(CommonUtil._fonts);
        Assert.Null(CommonUtil.GetFont("x"));
    }

    /// <summary>
    /// A height above zero is used as given: 2.5 gives a box 2.5 high. With zero the height comes
    /// from the model: 0.3 gives 0.5, 0.7 gives 1 and 1.6 stays 1.6. The centre lies at half the
    /// height, so the box stands on the object's origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f, 1f, 0.5f)]
    [InlineData(0f, 0.3f, 0.5f, 0.25f)]
    [InlineData(0f, 1.6f, 1.6f, 0.8f)]
    [InlineData(2.5f, 0.7f, 2.5f, 1.25f)]
    public void A_box_collider_fits_the_model(float height, float halfHeight, float d, float centreY)
    {
        var hero = new SceneObject("hero");
        var body = new SceneObject("body");
        body.Transform.SetParent(hero.Transform);
        body.AddComponent<SkinnedMeshRenderer>().Bounds = new Bounds(Vector3.Zero, new Vector3(0.4f, halfHeight, 1.5f));

        var collider = CommonUtil.AddBoxCollider(hero, height, out var meshHeight);

        Assert.Equal(halfHeight, meshHeight);
        Assert.Equal(new Vector3(0, centreY, 0), collider.Center);
        // The model's width of 0.4 is kept, while its depth of 1.5 comes out as 1.
        Assert.Equal(new Vector3(0.4f, d, 1f), collider.Size);
        Assert.Same(collider, CommonUtil.AddBoxCollider(hero, height, out _));
    }

    /// <summary>
    /// Without a renderer the mesh height is -1 and the requested height of 2 is ignored, but the
    /// collider is still attached, with its default unit size.
    /// </summary>
    [Fact]
    public void A_box_collider_without_a_model_is_left_as_it_is()
    {
        var o = new SceneObject("prop");
        var collider = CommonUtil.AddBoxCollider(o, 2, out var meshHeight);

        Assert.Equal(-1, meshHeight);
        Assert.Equal((Vector3.Zero, Vector3.One), (collider.Center, collider.Size));
        Assert.IsType<BoxCollider>(o.GetComponent<BoxCollider>());
    }

    [Fact]
    public void A_grid_becomes_an_auto_size_grid_with_its_cell_size_and_constraint()
    {
        var o = new SceneObject("list");
        var grid = o.AddComponent<UIGridLayout>();
        grid.CellSize = new Vector2(300, 40);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;

        var auto = CommonUtil.ChangeLayoutGroup(grid);

        Assert.True(grid.IsDestroyed);
        // The lookup by the base type finds the replacement, so code that asks for a UIGridLayout
        // keeps working after the swap.
        Assert.Same(auto, o.GetComponent<UIGridLayout>());
        Assert.Equal((new Vector2(300, 40), GridConstraint.FixedColumnCount, 3, 1), (auto.CellSize, auto.Constraint, auto.ConstraintCount, auto.Type));
        Assert.Null(auto.CellValueArray);
    }

    [Fact]
    public void Files_and_folders_are_removed_and_failures_only_logged()
    {
        var dir = Path.Combine(Scope.Folder.Path, "a", "b");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "f.txt");
        File.WriteAllText(file, "x");

        CommonUtil.RemoveFile(file);
        // The second removal meets a file that is already gone and must not throw.
        CommonUtil.RemoveFile(file);
        Assert.False(File.Exists(file));
        // Removes the parent folder, so the nested folder b has to go with it.
        CommonUtil.RemoveDir(Path.Combine(Scope.Folder.Path, "a"));
        Assert.False(Directory.Exists(dir));

        Directory.CreateDirectory(Util.OutDir + "Android");
        File.WriteAllText(Util.OutDir + "Android/x.ab", "x");
        CommonUtil.RemoveOut();
        Assert.False(Directory.Exists(Util.OutDir));
    }
}
