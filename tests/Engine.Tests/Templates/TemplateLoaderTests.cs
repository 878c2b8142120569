/*
 * Covers the path from JSON text through ObjectTemplate.Parse and TemplateLoader.Instantiate to
 * live objects, including references between objects, asset lookups and error messages. Most tests
 * use small templates written inline, with Assets answering lookups from memory; the last ones
 * read the real content folder through FolderAssets. Probe is a component that records what the
 * loader gave it and when. The constructor resets the static World, which the broken-template test
 * relies on when it expects no root objects to be left.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Widgets;

namespace Engine.Tests.Templates;

public class TemplateLoaderTests
{
    public TemplateLoaderTests() => World.Reset();

    private sealed class Assets : IAssetSource
    {
        public readonly Texture Texture = Texture.Solid(64, 32, Color.White, "atlas");
        public readonly SpriteAtlas Atlas;

        public Assets()
        {
            Atlas = new SpriteAtlas("common", Texture);
            // The sprite is the left half of the 64 by 32 texture, with a border of 8 on every
            // side for slicing.
            Atlas.Add(new Sprite("button", Texture, new System.Drawing.RectangleF(0, 0, 32, 32), new Vector4(8, 8, 8, 8)));
        }

        /// <summary>
        /// Both the reference and the wanted type must match; any other pair gives null.
        /// </summary>
        public object? Find(string reference, Type wanted) => reference switch
        {
            "common.atlas.json#button" when wanted == typeof(Sprite) => Atlas.Get("button"),
            "atlas.png" when wanted == typeof(Texture) => Texture,
            _ => null,
        };
    }

    /// <summary>Remembers what its members held when it was created.</summary>
    public sealed class Probe : Component
    {
        public string Greeting { get; set; } = "";
        public UIButton? Button;
        public List<int> Numbers { get; set; } = new();
        public string? SeenAtCreate;
        public int Calls;

        /// <summary>
        /// Copies Greeting at creation: "hi" here proves that members are set before OnCreate runs,
        /// while an empty string would mean afterwards.
        /// </summary>
        protected internal override void OnCreate() => SeenAtCreate = Greeting;

        /// <summary>
        /// The template names this method as text in its onClick call, so renaming it breaks the
        /// Panel template without a compile error.
        /// </summary>
        public void Clicked(string argument) => Greeting = argument;
    }

    /// <summary>
    /// References are paths from the template's root, not from the object that holds them: both the
    /// root's Probe and the button on "Ok" itself write "Ok", and the empty path is the root.
    /// Objects that list no UIRect, such as "Ok", still end up with one.
    /// </summary>
    private const string Panel = """
        {
          "name": "Panel",
          "layer": "UI",
          "components": [
            { "type": "UIRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -20] },
            { "type": "UIImage", "sprite": "common.atlas.json#button", "type_": "Sliced", "color": "#336699ff" },
            { "type": "Probe", "Greeting": "hi", "Button": { "ref": "Ok" }, "Numbers": [1, 2, 3] }
          ],
          "children": [
            {
              "name": "Ok",
              "position": [0, -40, 0],
              "components": [
                { "type": "UIImage", "raycastTarget": true },
                { "type": "UIButton", "targetGraphic": { "ref": "Ok" },
                  "colors": { "pressed": "#808080", "fadeDuration": 0 },
                  "onClick": { "calls": [ { "target": { "ref": "" }, "method": "Clicked", "argument": "clicked" } ] } }
              ],
              "children": [
                { "name": "Label", "components": [ { "type": "UIText", "text": "确定", "fontSize": 22, "alignment": "MiddleCenter" } ] }
              ]
            },
            { "name": "Hidden", "active": false, "components": [ { "type": "UIRawImage", "texture": { "asset": "atlas.png" }, "material": { "shader": "UI/Gray" } } ] },
            { "name": "Grid", "components": [ { "type": "UIGridLayout", "cellSize": [40, 30], "padding": { "left": 4, "top": 2 }, "constraint": 1 } ] }
          ]
        }
        """;

    [Fact]
    public void A_template_becomes_objects_whose_components_have_their_members_before_creation()
    {
        // The key "type" picks the component, so the image's own Type member needs a key that
        // differs in case. It is put in here, before parsing.
        var template = ObjectTemplate.Parse(Panel.Replace("\"type_\": \"Sliced\"", "\"Type\": \"Sliced\""), "panel.json");
        var root = TemplateLoader.Instantiate(template, assets: new Assets());

        Assert.Equal("Panel", root.Name);
        Assert.Equal(Layers.UI, root.Layer);
        var rect = root.GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(-20, -20), rect.SizeDelta);
        // The template lists a UIRect beside a UIImage, and the object must still have just one.
        Assert.Single(root.GetComponents<UIRect>());
        var image = root.GetComponent<UIImage>()!;
        Assert.Equal(UIImageType.Sliced, image.Type);
        // The hex digits are red, green, blue and alpha; ff is opaque, which matches the colour
        // built from three values.
        Assert.Equal(new Color(0x33, 0x66, 0x99), image.Color);
        Assert.Equal("button", image.Sprite!.Name);

        var probe = root.GetComponent<Probe>()!;
        Assert.Equal("hi", probe.SeenAtCreate);
        Assert.Equal([1, 2, 3], probe.Numbers);
        var ok = root.Transform.Find("Ok")!.SceneObject;
        Assert.Same(ok.GetComponent<UIButton>(), probe.Button);
        // On an object with a UIRect, the template's "position" of [0, -40, 0] arrives as the
        // anchored position, without its z.
        Assert.Equal(new Vector2(0, -40), ok.GetComponent<UIRect>()!.AnchoredPosition);

        var button = probe.Button!;
        Assert.Same(ok.GetComponent<UIImage>(), button.TargetGraphic);
        // Hex 80 is 128, and a colour written without alpha is opaque.
        Assert.Equal(new Color(128, 128, 128), button.Colors.Pressed);
        Assert.Equal(0f, button.Colors.FadeDuration);
        // Runs the whole bound call: the empty target finds the root, "Clicked" is found on its
        // Probe, and the argument from the template lands in Greeting.
        button.OnClick.Invoke();
        Assert.Equal("clicked", probe.Greeting);

        var label = root.Transform.Find("Ok/Label")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal(("确定", 22, UIAlignment.MiddleCenter), (label.Text, label.FontSize, label.Alignment));

        var hidden = root.Transform.Find("Hidden")!.SceneObject;
        // Inactive objects are still built in full, and Find reaches them, so their components can
        // be checked below.
        Assert.False(hidden.ActiveSelf);
        var raw = hidden.GetComponent<UIRawImage>()!;
        Assert.Equal("UI/Gray", raw.Material!.Shader!.Name);
        Assert.NotNull(raw.Texture);

        var grid = root.Transform.Find("Grid")!.SceneObject.GetComponent<UIGridLayout>()!;
        // Enums can be given as numbers as well as names: constraint 1 becomes FixedColumnCount,
        // while the label's alignment above was written as a word.
        Assert.Equal((new Vector2(40, 30), 4, 2, GridConstraint.FixedColumnCount), (grid.CellSize, grid.Padding.Left, grid.Padding.Top, grid.Constraint));
    }

    [Fact]
    public void A_template_can_be_made_many_times_and_under_a_parent()
    {
        var template = ObjectTemplate.Parse("""{ "name": "Item", "components": [ { "type": "UIRect", "sizeDelta": [10, 20] } ] }""");
        var parent = new SceneObject("List");
        // Both calls share one parsed template, so instantiating must not use it up, and each call
        // has to make its own components.
        var a = TemplateLoader.Instantiate(template, parent.Transform);
        // The argument makes this copy inactive although the template says nothing about it.
        var b = TemplateLoader.Instantiate(template, parent.Transform, active: false);

        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.NotSame(a.GetComponent<UIRect>(), b.GetComponent<UIRect>());
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }

    [Theory]
    [InlineData("""{ "name": "x", "components": [ { "type": "NoSuchThing" } ] }""", "/components/0", "NoSuchThing")]
    [InlineData("""{ "name": "x", "components": [ { "type": "UIImage", "colour": "#fff" } ] }""", "/components/0/colour", "no settable member")]
    [InlineData("""{ "name": "x", "components": [ { "type": "UIImage", "color": "blue-ish" } ] }""", "/components/0/color", "not a colour")]
    [InlineData("""{ "name": "x", "children": [ { "name": "y", "components": [ { "type": "UIButton", "targetGraphic": { "ref": "nowhere" } } ] } ] }""", "/children/0/components/0/targetGraphic", "no object at")]
    [InlineData("""{ "name": "x", "components": [ { "type": "UIText", "alignment": "Sideways" } ] }""", "/components/0/alignment", "MiddleCenter")]
    [InlineData("""{ "name": "x", "layer": "Nope" }""", "/", "no layer")]
    [InlineData("""{ "name": "x", "children": [ { "components": [] } ] }""", "/children/0", "\"name\"")]
    [InlineData("""{ "name": "x", "colour": 1 }""", "/", "unknown key")]
    public void A_broken_template_is_refused_with_its_file_and_place(string json, string place, string words)
    {
        // Parsing and instantiating both sit inside the lambda, so the error may come from either
        // stage.
        var error = Assert.Throws<InvalidDataException>(() => TemplateLoader.Instantiate(ObjectTemplate.Parse(json, "bad.json"), assets: new Assets()));

        // The place is a path through the JSON: /children/0/components/0/targetGraphic is that
        // member of the first component of the first child, and / is the root object.
        Assert.Contains($"bad.json: {place}", error.Message);
        // For the alignment "Sideways" the expected word is "MiddleCenter", so the message has to
        // name the values that are allowed.
        Assert.Contains(words, error.Message);
        // Destruction is queued, so it must be run before checking that a failed load leaves no
        // half-built objects behind.
        World.RunDestroys();
        Assert.Empty(World.RootTransforms);
    }

    [Fact]
    public void The_sample_dialog_loads_from_the_content_folder_with_its_atlas_sprites()
    {
        var assets = new FolderAssets(ContentFolder());
        // The same source serves the template here and then the sprites that the template refers
        // to.
        var template = (ObjectTemplate)assets.Find("ui/dialog.json", typeof(ObjectTemplate))!;
        var dialog = TemplateLoader.Instantiate(template, assets: assets);

        var ok = dialog.Transform.Find("btn_okcr")!.SceneObject;
        var image = ok.GetComponent<UIImage>()!;
        Assert.Equal(("button", 48f, UIImageType.Sliced), (image.Sprite!.Name, image.Sprite.Size.X, image.Type));
        // The one-argument constructor sets all four borders to 14.
        Assert.Equal(new Vector4(14), image.Sprite.Border);
        Assert.Same(image, ok.GetComponent<UIButton>()!.TargetGraphic);
        // An atlas that exists but lacks the named sprite gives null, not an exception.
        Assert.Null(assets.Find("ui/atlas/gallery.atlas.json#nothing", typeof(Sprite)));
        // The dialog's background and its button must share one texture object, so the atlas image
        // is not loaded once per sprite.
        Assert.Same(image.Sprite.Texture, dialog.GetComponent<UIImage>()!.Sprite!.Texture);
    }

    [Fact]
    public void Folder_assets_stay_inside_their_folder()
    {
        var assets = new FolderAssets(ContentFolder());
        // This file does exist, since ContentFolder searches for it, so the null cannot be put
        // down to a missing file.
        Assert.Null(assets.Find("../Game.slnx", typeof(ObjectTemplate)));
        Assert.Null(assets.Find("/etc/passwd", typeof(ObjectTemplate)));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first ancestor that holds Game.slnx, so it
    /// works from any build output depth inside the repository and throws outside it.
    /// </summary>
    internal static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found.");
    }
}
