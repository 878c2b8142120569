/*
 * Checks how AtlasUtil loads sprite atlases, hands their sprites to images and renderers, and
 * keeps them in a table by atlas name. The usual path registers a bundle through AtlasBundle, asks
 * for a sprite and then pumps frames until the result shows, because the load ends on a later
 * frame. Once an atlas is in the table, requests are answered inside the call. The last test skips
 * the request path and passes bundles straight to LoadAtlas. Several tests reuse the name
 * "common", so they depend on starting with that atlas not yet loaded.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Resources;

namespace Framework.Tests.Resources;

public sealed class AtlasUtilTests : UIResourceFixture
{
    private static UIImage Image(string name)
    {
        var image = new SceneObject(name).AddComponent<UIImage>();
        // Starts at 10 by 10, a size the 48 by 48 sprites do not have, so a test can tell whether
        // SetSprite resized the image.
        image.Rect.SizeDelta = new Vector2(10, 10);
        return image;
    }

    [Fact]
    public void Two_images_asking_for_a_new_atlas_in_one_frame_share_one_load_and_both_get_their_sprites()
    {
        AtlasBundle("common", "button", "star");
        var a = Image("a");
        var b = Image("b");

        AtlasUtil.SetSprite(a, "common", "button", true);
        AtlasUtil.SetSprite(b, "common", "star", false);
        // Read before the first pump, while both requests are still waiting; a load per request
        // would give 2 here.
        Assert.Equal(1, ResourceManager.currentLoadNum);
        Pump(() => b.Sprite != null);

        Assert.Equal("button", a.Sprite!.Name);
        // Image a passed true and takes the sprite's own size, while b passed false and keeps its
        // 10 by 10.
        Assert.Equal(new Vector2(48, 48), a.Rect.SizeDelta);
        Assert.Equal(new Vector4(14), a.Sprite.Border);
        Assert.Equal("star", b.Sprite!.Name);
        Assert.Equal(new Vector2(10, 10), b.Rect.SizeDelta);
        Assert.Same(a.Sprite.Texture, b.Sprite.Texture);
        Assert.Equal(["button", "star"], AtlasUtil.GetSpriteDic("common")!.Keys.Order());
        Assert.Same(b.Sprite, AtlasUtil.GetSprite("common", "star"));
    }

    [Fact]
    public void An_image_destroyed_before_its_atlas_arrives_is_logged_and_the_atlas_still_enters_the_table()
    {
        AtlasBundle("common", "button");
        var image = Image("gone");
        AtlasUtil.SetSprite(image, "common", "button", false);
        // Runs between the request and the first pump, so the load completes for an image that no
        // longer exists.
        SceneObject.Destroy(image.SceneObject);
        Pump(() => AtlasUtil.GetSpriteDic("common") != null);

        Assert.Contains(AtlasUtil.ImageGoneText, Scope.ConsoleTexts);
        Assert.NotNull(AtlasUtil.GetSprite("common", "button"));
    }

    [Fact]
    public void A_known_atlas_answers_at_once_and_an_unknown_sprite_leaves_the_image_unchanged()
    {
        AtlasBundle("common", "button");
        var loaded = new List<string>();
        AtlasUtil.PreloadAtlas("common", (_, path) => loaded.Add(path));
        // The callback runs after the atlas is in the table, so the SetSprite calls below need no
        // pump.
        Pump(() => loaded.Count > 0);

        var image = Image("i");
        AtlasUtil.SetSprite(image, "common", "button", false);
        Assert.Equal("button", image.Sprite!.Name);
        // Passing true also proves that an unknown sprite name skips the resize, not just the
        // sprite change.
        AtlasUtil.SetSprite(image, "common", "nothing", true);
        Assert.Equal("button", image.Sprite!.Name);
        Assert.Equal(new Vector2(10, 10), image.Rect.SizeDelta);
        // Still one entry: the later requests for the same atlas did not call the preload callback
        // again.
        Assert.Equal(["lib/atlas/common/common_atlas.ab"], loaded);

        var renderer = new SceneObject("r").AddComponent<SpriteRenderer>();
        AtlasUtil.SetSpriteRenderer(renderer, "common", "button");
        Assert.Same(image.Sprite, renderer.Sprite);
    }

    [Fact]
    public void An_atlas_that_cannot_be_loaded_calls_no_one_back_and_stays_out_of_the_table()
    {
        var called = 0;
        AtlasUtil.PreloadAtlas("missing", (_, _) => called++);
        var image = Image("i");
        AtlasUtil.SetSprite(image, "missing", "x", true);
        // No callback is expected, so there is no condition to pump for and a fixed number of
        // frames has to do.
        Frames(10);

        Assert.Equal(0, called);
        Assert.Null(image.Sprite);
        Assert.Null(AtlasUtil.GetSpriteDic("missing"));
        Assert.Contains(ConsoleErrors(), l => l.Contains("atlas missing could not be loaded"));
    }

    [Fact]
    public void A_later_sprite_of_the_same_name_replaces_an_earlier_one_and_a_bundle_without_the_template_loads_nothing()
    {
        const string first = """{ "texture": "picture", "sprites": [ { "name": "icon", "rect": [0, 0, 8, 8] } ] }""";
        const string second = """{ "texture": "picture", "sprites": [ { "name": "icon", "rect": [8, 0, 48, 48] } ] }""";
        // Both entries name their sprite "icon"; asset a is listed first with a width of 8, asset
        // b second with a width of 48.
        const string template = """{ "name": "two_atlas", "components": [ { "type": "AtlasInfos", "spts": [ { "asset": "a", "sprite": "icon" }, { "asset": "b", "sprite": "icon" } ] } ] }""";
        var bundle = Engine.Bundles.Bundle.FromBytes(new Engine.Bundles.BundleWriter()
            .Add("picture", Engine.Bundles.AssetKind.Texture, AtlasPicture())
            .AddText("a", first).AddText("b", second)
            .Add("two_atlas", Engine.Bundles.AssetKind.Template, System.Text.Encoding.UTF8.GetBytes(template))
            .ToBytes());

        AtlasUtil.LoadAtlas(bundle, "two");
        // The bundle holds a template for "two" only, so this call logs an error and adds no table
        // entry.
        AtlasUtil.LoadAtlas(bundle, "other");

        // A width of 48 means the entry from b won; 8 would mean the first one had been kept.
        Assert.Equal(48, AtlasUtil.GetSprite("two", "icon")!.Rect.Width);
        Assert.Null(AtlasUtil.GetSpriteDic("other"));
        Assert.Contains(ConsoleErrors(), l => l.Contains("atlas other could not be loaded"));
    }

    private IEnumerable<string> ConsoleErrors() =>
        Scope.Console.Where(l => l.Channel == Engine.Diagnostics.ConsoleChannel.Error).Select(l => l.Text);
}
