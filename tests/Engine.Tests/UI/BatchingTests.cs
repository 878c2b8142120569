/*
 * Pins how a canvas groups its graphics into draw calls: by texture, material and mask, without
 * changing what is seen where elements overlap. The helpers place images and texts at chosen
 * centres, and DrawCalls steps one frame and returns the backend's count. Positions and sizes
 * therefore matter, since they decide which elements overlap and may not be reordered.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class BatchingTests
{
    private readonly UIScene _scene = new();
    private readonly Texture _a = Texture.Solid(8, 8, Color.White, "a");
    private readonly Texture _b = Texture.Solid(8, 8, Color.White, "b");

    private UIImage Image(Texture texture, Vector2 center, Vector2? size = null, UIRect? parent = null)
    {
        var r = UIScene.Box(parent?.Transform ?? _scene.Canvas.Transform, "img", center, size ?? new Vector2(40, 40));
        var image = r.SceneObject.AddComponent<UIImage>();
        image.Sprite = Sprite.Whole(texture);
        return image;
    }

    private UIText Text(string text, Vector2 center)
    {
        var r = _scene.Box("text", center, new Vector2(60, 30));
        var t = r.SceneObject.AddComponent<UIText>();
        t.Font = TestFont.Game;
        t.Text = text;
        return t;
    }

    /// <summary>
    /// Also checks that the canvas's own batch count agrees with what reached the backend. The
    /// count covers the last frame only, so a test can call this again after a change.
    /// </summary>
    private int DrawCalls()
    {
        _scene.Steps(1);
        Assert.Equal(_scene.Canvas.BatchCount, _scene.Backend.DrawCalls);
        return _scene.Backend.DrawCalls;
    }

    [Fact]
    public void Side_by_side_images_and_texts_make_one_draw_call_per_texture()
    {
        for (var i = 0; i < 10; i++)
        {
            // Images and texts alternate in the hierarchy but sit 100 apart in height, so nothing
            // overlaps and each kind can be gathered into one batch.
            Image(_a, new Vector2(-300 + i * 60, 100));
            Text("label" + i, new Vector2(-300 + i * 60, 0));
        }

        Assert.Equal(2, DrawCalls());
        // Four vertices per quad: 40 for ten images and 240 for ten labels of six characters, so
        // at least 280.
        Assert.True(_scene.Backend.VerticesDrawn >= 10 * 4 + 10 * 4 * 6);
    }

    [Fact]
    public void An_overlapping_element_of_another_texture_keeps_the_order()
    {
        Image(_a, new Vector2(0, 0));
        Image(_b, new Vector2(20, 0));
        Image(_a, new Vector2(40, 0));
        // The second image spans 0 to 40 and covers part of the first, so the batches cannot be
        // merged across it.
        Assert.Equal(3, DrawCalls());

        // Moved apart, the third joins the first.
        _scene.Canvas.Transform.GetChild(2).SceneObject.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(200, 0);
        // The third image now starts at 180, well clear of the second, which ends at 40.
        Assert.Equal(2, DrawCalls());
    }

    [Fact]
    public void Materials_split_batches_and_one_shared_material_joins_them()
    {
        var gray = new Material(Shader.Find("UI/Gray"));
        Image(_a, new Vector2(-100, 0)).Material = gray;
        Image(_a, new Vector2(0, 0));
        Image(_a, new Vector2(100, 0)).Material = gray;

        // The gray images are first and last, and join because the plain one between them overlaps
        // neither.
        Assert.Equal(2, DrawCalls());
    }

    [Fact]
    public void A_mask_clips_its_children_into_their_own_batch_and_drops_what_is_outside()
    {
        var view = _scene.Box("view", Vector2.Zero, new Vector2(100, 100));
        view.SceneObject.AddComponent<UIRectMask>();
        Image(_a, new Vector2(0, 0), parent: view);
        // The mask reaches 50 from its centre, so this image lies wholly outside and is dropped.
        Image(_a, new Vector2(0, 400), parent: view);
        Image(_a, new Vector2(300, 0));

        Assert.Equal(2, DrawCalls());
        // Two images of four vertices are left. They share a texture, but only one is clipped,
        // hence two draw calls.
        Assert.Equal(8, _scene.Backend.VerticesDrawn);
    }

    [Fact]
    public void Invisible_graphics_draw_nothing()
    {
        Image(_a, Vector2.Zero).Color = new Color(255, 255, 255, 0);
        var faded = Image(_a, new Vector2(100, 0));
        // Hidden by its group's alpha, where the first image is hidden by its own colour.
        faded.SceneObject.AddComponent<UICanvasGroup>().Alpha = 0;

        Assert.Equal(0, DrawCalls());
    }
}
