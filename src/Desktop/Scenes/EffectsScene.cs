/*
 * Builds the demo world in one pass: font and canvas first, then two cameras over the same
 * objects, then one builder per effect. World objects come from Quad or are assembled by hand, and
 * their captions are placed on the canvas by Label, which turns a world point into canvas pixels
 * once for each half. Components that need settings are mostly added to an inactive object,
 * configured, and only then switched on. After Build the components do the moving; the scene keeps
 * only the bloom component.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Effects;

namespace Desktop.Scenes;

/// <summary>
/// The effect components at work (<c>--scene effects</c>): a spinning square
/// (<see cref="EffectRotation"/>), scrolling stripes (<see cref="EffectUV"/>), a
/// floating light (<see cref="FloatingObj"/>), sparks replayed while seen
/// (<see cref="RenderCirculateActive"/>), squares that appear one by one after a
/// delay (<see cref="EffectDelay"/>), a row merged into one batch
/// (<see cref="StaticBatching"/>) and an effect ordered after a UI panel
/// (<see cref="RenderQueueModifier"/>). Two cameras show the same world side by
/// side, the right one through the bloom. The ambience of content/package/sound/world.bank
/// plays at the floating light.
/// </summary>
public sealed class EffectsScene : IDesktopScene
{
    // Pixels per world unit at the depth of the effects (z = 0) for a camera 10 units away.
    private const float PixelsPerUnit = 62.3f;
    /// <summary>
    /// Distance from the middle of the screen to the middle of either half: a quarter of the 1280
    /// pixels the program opens its window with. Negative is the left half, positive the right.
    /// </summary>
    private const float HalfWidth = 320f;

    public string Name => "effects";

    /// <summary>The right camera's bloom, once built.</summary>
    public PostEffectTest? Bloom { get; private set; }

    public void Build()
    {
        // Set before any caption is made; a default font already chosen is kept, and the file is
        // read only when neither default exists.
        UIText.DefaultFont ??= Engine.Rendering.Label.DefaultFont ?? FontAsset.FromFile(Program.ContentPath("fonts", "gamefont.ttf"));
        var ui = new SceneObject("UIRoot") { Layer = Layers.UI };
        ui.AddComponent<Canvas>();

        View("CameraPlain", 0f);
        Bloom = View("CameraBloom", 0.5f).SceneObject.AddComponent<PostEffectTest>();
        Bloom._matScreenBloom = PostEffectTest.CreateBloomMaterial();
        // Size 0 asks Caption for its larger heading size.
        Caption(ui, "泛光关 Bloom off", new Vector2(-HalfWidth, 330), 0);
        Caption(ui, "泛光开 Bloom on", new Vector2(HalfWidth, 330), 0);

        Spinner(ui);
        Stripes(ui);
        FloatingLight(ui);
        Sparks(ui);
        DelayedSquares(ui);
        BatchedRow(ui);
        OrderedOverPanel(ui);
    }

    /// <summary>
    /// Adds a camera covering half the screen's width, starting at the fraction left: 0 gives the
    /// left half, 0.5 the right. Both stand at the same point, so an effect lands at the same place
    /// in each half.
    /// </summary>
    private static Camera View(string name, float left)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(0, 0, 10);
        var camera = o.AddComponent<Camera>();
        camera.Viewport = new Vector4(left, 0, 0.5f, 1);
        // Each layer except UI, so the panels and captions, which are on the UI layer, are left
        // out of both world views.
        camera.CullingMask = ~(1 << Layers.UI);
        return camera;
    }

    private static void Spinner(SceneObject ui)
    {
        var o = Quad("Spinner", new Vector3(-2.5f, 2.5f, 0), 1.4f, Solid(new Color(255, 230, 120)));
        o.AddComponent<EffectRotation>().rotationValue = new Vector3(0, 0, 90);
        Label(ui, "EffectRotation", o.Transform.Position);
    }

    private static void Stripes(SceneObject ui)
    {
        var stripes = new byte[16 * 16 * 4];
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                // Diagonal bands four texels wide. The pattern repeats every 8 texels and 16 is a
                // multiple of 8, so it joins up with itself at the edges when the texture scrolls:
                // x = 15 on row 0 gives 7, dark, and the next tile starts at 0, bright.
                var bright = (x + y) % 8 < 4;
                var i = (y * 16 + x) * 4;
                stripes[i] = bright ? (byte)120 : (byte)20;
                stripes[i + 1] = bright ? (byte)220 : (byte)60;
                stripes[i + 2] = bright ? (byte)255 : (byte)120;
                stripes[i + 3] = 255;
            }
        var o = Quad("Stripes", new Vector3(2.5f, 2.5f, 0), 1.6f, new Texture(16, 16, stripes, "stripes"), active: false);
        var uv = o.AddComponent<EffectUV>();
        uv.scrollSpeedX = 0.5f;
        uv.scrollSpeedY = 0.25f;
        // Switched on only now, so the component starts with both speeds set.
        o.SetActive(true);
        Label(ui, "EffectUV", o.Transform.Position);
    }

    private static void FloatingLight(SceneObject ui)
    {
        var o = Quad("FloatingLight", new Vector3(0, 0.6f, 0), 0.5f, Solid(Color.White), active: false);
        var floating = o.AddComponent<FloatingObj>();
        floating.offset = new Vector3(1.4f, 0.6f, 0);
        floating.frequency = 4f;
        floating.playAwake = true;
        o.SetActive(true);
        // A fixed point above the light's starting place: captions are placed once and do not
        // follow a moving object.
        Label(ui, "FloatingObj", new Vector3(0, 1.9f, 0));
        SoundUtil.LoadBank(Program.ContentPath("package", "sound", "world.bank"), "world", false);
        // The bank has to be loaded before its event is played. The position is passed by value,
        // so the sound gets the light's place at this moment.
        SoundUtil.PlayOneShot("event:/world/ambience", o.Transform.Position);
    }

    private static void Sparks(SceneObject ui)
    {
        var fx = new SceneObject("Sparks");
        fx.SetActive(false);
        fx.Transform.LocalPosition = new Vector3(-2.5f, -1.8f, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.Duration = 1.5f;
        ps.StartDelay = 0.5f;
        // The system plays once, emitting for 1.5 s at 40 a second, about 60 sparks; the component
        // added below is what replays it.
        ps.Looping = false;
        ps.EmissionRate = 40f;
        ps.StartSpeed = 1.6f;
        ps.StartLifetime = 0.9f;
        ps.StartSize = 0.18f;
        ps.Spread = 0.6f;
        ps.SharedMaterial = new Material((Shader?)null, "spark") { MainTexture = Solid(new Color(255, 200, 90)) };
        fx.AddComponent<RenderCirculateActive>();
        fx.SetActive(true);
        Label(ui, "ParticleSystem + RenderCirculateActive", new Vector3(-2.5f, -0.6f, 0));
    }

    private static void DelayedSquares(SceneObject ui)
    {
        var fx = new SceneObject("Delayed");
        fx.SetActive(false);
        fx.Transform.LocalPosition = new Vector3(2.5f, -1.5f, 0);
        for (var i = 0; i < 3; i++)
        {
            var step = new SceneObject("Step" + i);
            step.Transform.SetParent(fx.Transform, false);
            step.SetActive(false);
            // The squares get delays of 0.5, 1.0 and 1.5 s, all shorter than the 3 s cycle set
            // below. Raise CirculateTime along with them if steps are added.
            step.AddComponent<EffectDelay>().delayTime = 0.5f + i * 0.5f;
            var square = Quad("Square", new Vector3(-0.8f + i * 0.8f, 0, 0), 0.5f, Solid(new Color(120, 255, 160)));
            square.Transform.SetParent(step.Transform, false);
            // The parent is still inactive, so no step runs yet; all three start together when the
            // parent is switched on.
            step.SetActive(true);
        }
        fx.AddComponent<RenderCirculateActive>().CirculateTime = 3f;
        fx.SetActive(true);
        Label(ui, "EffectDelay", new Vector3(2.5f, -0.6f, 0));
    }

    private static void BatchedRow(SceneObject ui)
    {
        var row = new SceneObject("Row");
        row.SetActive(false);
        row.Transform.LocalPosition = new Vector3(-2f, -4f, 0);
        var texture = Solid(new Color(200, 120, 255));
        var material = new Material((Shader?)null, "row") { MainTexture = texture };
        for (var i = 0; i < 5; i++)
        {
            var part = Quad("Part" + i, new Vector3(i * 0.6f, 0, 0), 0.4f, texture);
            // Replaces the separate material Quad made for each part, so that all five share one
            // and can be merged.
            part.GetComponent<MeshRenderer>()!.SharedMaterial = material;
            part.Transform.SetParent(row.Transform, false);
        }
        // Added once all parts are children, and run only when the row is switched on. The parts
        // span x = -2 to 0.4, so the caption's x of -0.8 is their middle.
        row.AddComponent<StaticBatching>();
        row.SetActive(true);
        Label(ui, "StaticBatching", new Vector3(-0.8f, -3.3f, 0));
    }

    private static void OrderedOverPanel(SceneObject ui)
    {
        // The panel beside the effect in each half; the first is the effect's target.
        var panelMaterial = new Material((Shader?)null, "panel") { RenderQueue = 3000 };
        UIImage? image = null;
        foreach (var half in new[] { -HalfWidth, HalfWidth })
        {
            var panel = new SceneObject("Panel") { Layer = Layers.UI };
            panel.Transform.SetParent(ui.Transform, false);
            var rect = panel.AddComponent<UIRect>();
            // 3.6 units right of the half's middle is about 224 pixels. The panel, 90 wide, starts
            // near 179, just clear of the effect, whose right edge is at 2.7 units, about 168.
            rect.AnchoredPosition = new Vector2(half + 3.6f * PixelsPerUnit, -4f * PixelsPerUnit);
            rect.SizeDelta = new Vector2(90, 40);
            var panelImage = panel.AddComponent<UIImage>();
            panelImage.Color = new Color(60, 70, 90);
            panelImage.Material = panelMaterial;
            image ??= panelImage;
        }

        var fx = Quad("OverPanel", new Vector3(2.5f, -4f, 0), 0.4f, Solid(new Color(255, 120, 120)), active: false);
        var modifier = fx.AddComponent<RenderQueueModifier>();
        modifier.Target = image;
        fx.SetActive(true);
        var label = Label(ui, "RenderQueueModifier", new Vector3(2.5f, -3.3f, 0));
        // Label returns the left half's caption, so the live number appears there; the right one
        // keeps its plain text.
        label.AddComponent<QueueReadout>().Source = fx.GetComponent<MeshRenderer>();
    }

    /// <summary>
    /// Makes a square centred on its origin from two triangles sharing a diagonal. Pass active as
    /// false when a component added later needs its fields set before it starts.
    /// </summary>
    private static SceneObject Quad(string name, Vector3 at, float size, Texture texture, bool active = true)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        o.Transform.LocalPosition = at;
        var h = size / 2;
        o.AddComponent<MeshFilter>().Mesh = new Mesh(name)
        {
            Vertices = [new(-h, -h, 0), new(h, -h, 0), new(h, h, 0), new(-h, h, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
            UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material((Shader?)null, name) { MainTexture = texture };
        return o;
    }

    private static Texture Solid(Color color) => Texture.Solid(4, 4, color);

    // One caption above a world point in each half of the screen.
    private static SceneObject Label(SceneObject ui, string text, Vector3 world)
    {
        SceneObject? first = null;
        foreach (var half in new[] { -HalfWidth, HalfWidth })
        {
            // World x = 2.5 in the left half gives -320 + 2.5 * 62.3, about -164; the 55 lifts the
            // text above the point. This holds only for points at z = 0.
            var o = Caption(ui, text, new Vector2(half + world.X * PixelsPerUnit, world.Y * PixelsPerUnit + 55), 16);
            first ??= o;
        }
        return first!;
    }

    private static SceneObject Caption(SceneObject ui, string text, Vector2 at, int size)
    {
        var o = new SceneObject(text) { Layer = Layers.UI };
        o.Transform.SetParent(ui.Transform, false);
        var rect = o.AddComponent<UIRect>();
        rect.AnchoredPosition = at;
        rect.SizeDelta = new Vector2(300, 28);
        var label = o.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size > 0 ? size : 22;
        label.Alignment = UIAlignment.MiddleCenter;
        label.Color = new Color(230, 230, 240);
        return o;
    }

    /// <summary>Shows the render queue a renderer's material was given.</summary>
    private sealed class QueueReadout : Component
    {
        public Renderer? Source;

        protected override void OnLateFrame()
        {
            // Read again each frame, so a queue changed after Build still shows. The 3000 in the
            // text is typed in and must match the panel material's RenderQueue.
            if (Source?.SharedMaterial is { } m && SceneObject.GetComponent<UIText>() is { } text)
                text.Text = $"RenderQueueModifier: {m.RenderQueue} (UI 3000)";
        }
    }
}
