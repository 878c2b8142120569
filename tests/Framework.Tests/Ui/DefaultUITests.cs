/*
 * Checks the defaults that DefaultUI gives to texts and images built from code: name, layer,
 * alignment, colour, font, size and place under a parent. The constructor loads the real game font
 * from the repository and sets it as the shared font, which the text tests expect to find on the
 * new component, and Dispose clears it again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Resources;
using Framework.Tests.Support;
using Framework.UI;
using UpdateWork;

namespace Framework.Tests.UI;

public class DefaultUITests : UIFixture
{
    private readonly FontAsset _font = new("gamefont", RepositoryFiles.Read("content", "fonts", "gamefont.ttf"));

    public DefaultUITests()
    {
        GameSetting.Init();
        CommonUtil.GameFont = _font;
    }

    public override void Dispose()
    {
        // The font is held in a static, so it is cleared here to keep it from reaching tests that
        // run later.
        CommonUtil.GameFont = null;
        base.Dispose();
    }

    [Fact]
    public void A_text_under_a_parent_is_centred_white_in_the_game_font_at_the_parent_origin()
    {
        var parent = Box("panel", new Vector2(100, 50), new Vector2(300, 200)).Transform;
        // The parent is scaled so that the child's local scale of one below shows that the text
        // inherits the scaling and does not cancel it out.
        parent.LocalScale = new Vector3(2, 2, 1);

        var text = DefaultUI.CreateText(parent, 24);
        Steps(1);

        Assert.Equal(("Text", 24, "New Text", UIAlignment.MiddleCenter), (text.Name, text.FontSize, text.Text, text.Alignment));
        Assert.Equal((Color.White, false, false), (text.Color, text.RaycastTarget, text.RichText));
        Assert.Same(_font, text.Font);
        Assert.Equal(Layers.UI, text.SceneObject.Layer);
        Assert.Same(parent, text.Transform.Parent);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, text.Rect.PivotInParent);
    }

    [Fact]
    public void A_plain_text_object_has_no_parent_and_the_default_layer()
    {
        // This overload takes no parent and returns the scene object, so the text component has to
        // be fetched from it.
        var go = DefaultUI.CreateText(16);

        Assert.Null(go.Transform.Parent);
        Assert.Equal(Layers.Default, go.Layer);
        var text = go.GetComponent<UIText>()!;
        Assert.Equal((16, UIAlignment.UpperLeft, false), (text.FontSize, text.Alignment, text.RichText));
        Assert.Same(_font, text.Font);
    }

    [Fact]
    public void An_image_without_a_sprite_name_is_blank_at_the_default_size()
    {
        var parent = Box("panel", Vector2.Zero, new Vector2(300, 200)).Transform;
        var image = DefaultUI.CreateImage(parent, "common", "");

        Assert.Equal(("Image", Layers.UI, false), (image.Name, image.SceneObject.Layer, image.RaycastTarget));
        Assert.Null(image.Sprite);
        // The parent measures 300 by 200, so this shows the image keeps its own default size and
        // does not stretch to fit.
        Assert.Equal(new Vector2(100, 100), image.Rect.SizeDelta);
        Assert.Same(parent, image.Transform.Parent);
    }
}
