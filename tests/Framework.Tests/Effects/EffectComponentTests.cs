/*
 * Runs the effect components in a headless engine and checks what they do to objects, materials
 * and timers after an exact number of frames. A test builds its scene, often on an inactive object
 * so that fields are set before the components start, then steps the driver through Frames and
 * reads the result. World state is global, so the constructor and Dispose both reset it, and each
 * scene is built after the constructor's reset. A frame lasts 0.125 s, so the frame counts in the
 * tests are times in eighths of a second.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Effects;
using Framework.Platform.Lua;

namespace Framework.Tests.Effects;

public sealed class EffectComponentTests : IDisposable
{
    private const float Step = 0.125f; // exact in binary, so timers land on their edges
    private readonly FrameDriver _driver;

    public EffectComponentTests()
    {
        World.Reset();
        _driver = new FrameDriver(new HeadlessBackend(Step));
        // With the fixed step equal to the frame step, one driver step covers one fixed step. The
        // retargeting test relies on this when it expects its change after a single frame.
        Time.FixedDeltaTime = Step;
    }

    public void Dispose() => World.Reset();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _driver.Step();
    }

    /// <summary>An inactive object, so fields can be set before its components are created.</summary>
    private static SceneObject Prepared(string name, Vector3 position = default, Transform? parent = null)
    {
        var o = new SceneObject(name);
        // Deactivation has to come before any component is added. Otherwise a component could be
        // enabled while its fields still hold their defaults.
        o.SetActive(false);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>
    /// ToArray is needed because Select is lazy: without it, each pass over the result would create
    /// new children instead of returning the same ones.
    /// </summary>
    private static SceneObject[] Children(SceneObject parent, int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            var c = new SceneObject("child" + i);
            c.Transform.SetParent(parent.Transform, false);
            return c;
        }).ToArray();

    /// <summary>
    /// A 0.5 s delay is 4 frames, so the children are still hidden after 3 (0.375 s) and visible
    /// after the fourth. The second round starts from a re-enable, which proves that enabling hides
    /// the children again and restarts the timer from zero.
    /// </summary>
    [Fact]
    public void A_delay_hides_the_children_and_shows_them_after_its_time_each_time_it_is_enabled()
    {
        var fx = Prepared("fx");
        var children = Children(fx, 2);
        fx.AddComponent<EffectDelay>().delayTime = 0.5f;
        fx.SetActive(true);

        for (var round = 0; round < 2; round++)
        {
            Assert.All(children, c => Assert.False(c.ActiveSelf));
            Frames(3);
            Assert.All(children, c => Assert.False(c.ActiveSelf));
            Frames(1);
            Assert.All(children, c => Assert.True(c.ActiveSelf));
            fx.SetActive(false);
            fx.SetActive(true);
        }
    }

    /// <summary>
    /// Even with a delay of 0 the children are hidden as soon as the object is enabled and need one
    /// frame to come back. Code that reads them right after SetActive(true) sees them inactive.
    /// </summary>
    [Fact]
    public void A_delay_of_0_shows_the_children_at_the_first_start_and_a_frame_after_a_re_enable()
    {
        var fx = Prepared("fx");
        var child = Children(fx, 1)[0];
        var delay = fx.AddComponent<EffectDelay>();
        fx.SetActive(true);
        Assert.False(child.ActiveSelf);

        Frames(1);
        Assert.True(child.ActiveSelf);
        Assert.True(delay.isExecuteStart);

        fx.SetActive(false);
        fx.SetActive(true);
        Assert.False(child.ActiveSelf);
        Frames(1);
        Assert.True(child.ActiveSelf);
    }

    /// <summary>
    /// The material is returned with its renderer because the caller reads the scroll offset from
    /// this same instance. It carries a texture since EffectUV turns itself off without one.
    /// </summary>
    private static (MeshRenderer Renderer, Material Material) Textured(SceneObject o)
    {
        var material = new Material((Shader?)null, "scroll") { MainTexture = Texture.Solid(2, 2, Color.White) };
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return (renderer, material);
    }

    [Fact]
    public void The_texture_scroll_folds_back_by_10_whenever_it_passes_10()
    {
        var fx = Prepared("fx");
        var (_, material) = Textured(fx);
        var uv = fx.AddComponent<EffectUV>();
        uv.scrollSpeedX = 3f;
        uv.scrollSpeedY = -3f;
        fx.SetActive(true);

        // 32 frames at 3 units per second give 12, and 12 - 10 = 2. The negative axis folds the
        // other way, -12 + 10 = -2, so the sign is kept.
        Frames(32); // 4 s: 12 and -12, each folded once
        Assert.Equal(2f, material.MainTextureOffset.X, 4);
        Assert.Equal(-2f, material.MainTextureOffset.Y, 4);
        Assert.Equal(material.MainTextureOffset, uv.cacheVec);

        // Disabling puts the offset back to zero, so the shared material is not left scrolled.
        fx.SetActive(false);
        Assert.Equal(Vector2.Zero, material.MainTextureOffset);
    }

    [Fact]
    public void The_texture_scroll_switches_itself_off_on_a_renderer_without_a_texture()
    {
        var fx = Prepared("fx");
        fx.AddComponent<MeshRenderer>().SharedMaterial = new Material((Shader?)null);
        var uv = fx.AddComponent<EffectUV>();
        fx.SetActive(true);
        Frames(1);
        Assert.False(uv.Enabled);
    }

    [Fact]
    public void A_rotation_turns_the_object_by_its_degrees_per_second()
    {
        var fx = new SceneObject("fx");
        fx.AddComponent<EffectRotation>().rotationValue = new Vector3(0, 90, 0);
        Frames(8); // 1 s
        // A quarter turn about +Y takes the forward direction from -Z to -X, hence the expected X
        // of -1.
        var forward = Vector3.Transform(-Vector3.UnitZ, fx.Transform.Rotation);
        Assert.Equal(-1f, forward.X, 3);
    }

    [Fact]
    public void A_floating_object_stays_at_its_start_until_played_then_goes_round_once_per_frequency()
    {
        var fx = Prepared("fx", new Vector3(5, 5, 0));
        var floating = fx.AddComponent<FloatingObj>();
        floating.offset = new Vector3(2, 1, 0);
        floating.frequency = 2f;
        fx.SetActive(true);
        // A whole second passes without Play, and the object must not have moved from its start.
        Frames(8);
        Assert.Equal(new Vector3(5, 5, 0), fx.Transform.LocalPosition);

        floating.Play();
        // The tick is read after Play rather than assumed to be 0, so the test checks only how far
        // it advances.
        var start = floating.tick;
        Frames(16); // 2 s: one turn
        // The frequency acts as seconds per turn: with 2, the 16 frames (2 s) add 2π once. Read as
        // turns per second it would add 8π.
        Assert.Equal(start + 2f * MathF.PI, floating.tick, 3);
        // The path is an ellipse around the start position, with offset.X = 2 scaling the cosine
        // and offset.Y = 1 scaling the sine.
        var expected = new Vector3(5 + MathF.Cos(floating.tick) * 2, 5 + MathF.Sin(floating.tick), 0);
        Assert.True(Vector3.Distance(expected, fx.Transform.LocalPosition) < 1e-3f);

        floating.Stop();
        Assert.Equal(new Vector3(5, 5, 0), fx.Transform.LocalPosition);
    }

    /// <summary>
    /// Counts restarts from outside: a replay switches the object off and on, so each one adds an
    /// enable to the first.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    /// <summary>
    /// Builds an effect whose replay period must come from its child particle system. The sign of
    /// the Z position decides whether the camera sees it: negative is in front, positive is behind.
    /// </summary>
    private (RenderCirculateActive Cycle, EnableCounter Counter) CyclingEffect(Vector3 at)
    {
        new SceneObject("camera").AddComponent<Camera>(); // at the origin, looking down -z
        var fx = Prepared("fx", at);
        var counter = fx.AddComponent<EnableCounter>();
        var cycle = fx.AddComponent<RenderCirculateActive>();
        var sparks = Prepared("sparks", default, fx.Transform);
        var ps = sparks.AddComponent<ParticleSystem>();
        // The expected period is duration plus start delay, 2 + 0.5 = 2.5 s. The playback speed of
        // 3 does not shorten it, because the component sets the speed back to 1.
        ps.Duration = 2f;
        ps.StartDelay = 0.5f;
        ps.PlaybackSpeed = 3f;
        sparks.SetActive(true);
        fx.SetActive(true);
        return (cycle, counter);
    }

    [Fact]
    public void A_replayed_effect_finds_its_period_from_its_particle_system_and_restarts_while_seen()
    {
        var (cycle, counter) = CyclingEffect(new Vector3(0, 0, -5));

        Frames(1);
        Assert.Equal(2.5f, cycle.CirculateTime);
        Assert.Equal(1f, cycle.SceneObject.GetComponentInChildren<ParticleSystem>()!.PlaybackSpeed);
        // This makes 19 frames, or 2.375 s, just short of the period, so only the first enable has
        // been counted. The next frame reaches 2.5 s and restarts the effect.
        Frames(18);
        Assert.Equal(1, counter.Enables);
        Frames(1); // 2.5 s
        Assert.Equal(2, counter.Enables);
        Assert.True(cycle.SceneObject.ActiveSelf);
        Frames(20);
        Assert.Equal(3, counter.Enables);
    }

    [Fact]
    public void A_replayed_effect_off_screen_does_not_restart()
    {
        var (cycle, counter) = CyclingEffect(new Vector3(0, 0, 5)); // behind the camera

        // 60 frames are 7.5 s, three full periods, yet no restart happens. The timer also stays
        // below the period instead of growing while the effect is out of view.
        Frames(60);

        Assert.Equal(1, counter.Enables);
        Assert.True(cycle._passTime < cycle.CirculateTime);
    }

    [Fact]
    public void A_replayed_effect_with_nothing_to_time_logs_an_error_and_hides_itself()
    {
        var errors = new List<string>();
        void Record(ConsoleChannel channel, string text, string stack)
        {
            if (channel == ConsoleChannel.Error) errors.Add(text);
        }
        // The console event is static, so the handler is removed in the finally block even when an
        // assertion fails. Otherwise it would go on recording lines from later tests.
        EngineConsole.LineWritten += Record;
        try
        {
            var fx = new SceneObject("fx");
            var cycle = fx.AddComponent<RenderCirculateActive>();
            Frames(1);

            Assert.False(fx.ActiveSelf);
            Assert.Equal(100f, cycle.CirculateTime);
            Assert.Null(cycle._renderer);
        }
        finally
        {
            EngineConsole.LineWritten -= Record;
        }
        Assert.Contains(errors, e => e.Contains(RenderCirculateActive.NoPeriodMessage, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a UI image on a canvas with sorting order 7 and an effect with two renderers. Each
    /// renderer has its own material, so a modifier that reached only one of them would be noticed.
    /// </summary>
    private static (RenderQueueModifier Modifier, Material[] Materials) EffectOverUi(int renderType, int targetQueue = 3000)
    {
        var ui = new SceneObject("UIRoot");
        ui.AddComponent<Canvas>().SortOrder = 7;
        var button = new SceneObject("button");
        button.Transform.SetParent(ui.Transform, false);
        var image = button.AddComponent<UIImage>();
        image.Material = new Material((Shader?)null, "ui") { RenderQueue = targetQueue };

        var fx = Prepared("fx");
        var materials = new Material[2];
        for (var i = 0; i < 2; i++)
        {
            var part = new SceneObject("part" + i);
            part.Transform.SetParent(fx.Transform, false);
            materials[i] = new Material((Shader?)null, "fx" + i);
            part.AddComponent<MeshRenderer>().SharedMaterial = materials[i];
        }
        var modifier = fx.AddComponent<RenderQueueModifier>();
        modifier.Target = image;
        modifier.RenderType = renderType;
        fx.SetActive(true);
        return (modifier, materials);
    }

    /// <summary>
    /// With the graphic's queue at 3000, type 1 draws after it (3000 + 1), while 0 and 2 both draw
    /// before it (3000 - 1). The sorting order comes from the canvas above the image, not from the
    /// image.
    /// </summary>
    [Theory]
    [InlineData(1, 3001)]
    [InlineData(0, 2999)]
    [InlineData(2, 2999)]
    public void Effect_renderers_take_the_queue_next_to_the_ui_graphic_and_its_canvas_sorting_order(int renderType, int queue)
    {
        var (modifier, materials) = EffectOverUi(renderType);
        Frames(1);

        Assert.All(materials, m => Assert.Equal(queue, m.RenderQueue));
        Assert.All(modifier.SceneObject.GetComponentsInChildren<Renderer>(), r => Assert.Equal(7, r.SortingOrder));
        Assert.Equal(2, modifier.renderLen);
    }

    [Fact]
    public void Scripts_retarget_the_render_order_and_the_next_fixed_step_applies_it()
    {
        var (modifier, materials) = EffectOverUi(1);
        Frames(1);
        using var vm = new ScriptVm();
        vm.ExposeMarked(typeof(RenderQueueModifier).Assembly);
        vm.Reflective["modifier"] = modifier;

        // UpdateAlways is off, so a new RenderType alone is not enough: the script also raises
        // RenderNextLateUpdate. The flag works once and is cleared when the change is applied.
        vm.Run("""
            modifier.RenderType = 0
            modifier.RenderNextLateUpdate = true
            assert(modifier.Target ~= nil and not modifier.UpdateAlways)
            """);
        Frames(1);

        Assert.All(materials, m => Assert.Equal(2999, m.RenderQueue));
        Assert.False(modifier.RenderNextLateUpdate);
    }

    [Fact]
    public void Static_batching_merges_the_meshes_below_it_at_start()
    {
        var root = Prepared("props");
        // The three rocks share one material, so they can be drawn as a single batch.
        var material = new Material((Shader?)null, "stone");
        for (var i = 0; i < 3; i++)
        {
            var rock = new SceneObject("rock" + i);
            rock.Transform.SetParent(root.Transform, false);
            rock.Transform.LocalPosition = new Vector3(i, 0, 0);
            rock.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, 0f)], Triangles = [0, 1, 2] };
            rock.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        root.AddComponent<StaticBatching>();
        root.SetActive(true);

        Frames(1);

        // Exactly one renderer may still be enabled, and its mesh holds the vertices of all rocks:
        // 3 rocks × 3 vertices = 9.
        var batch = Assert.Single(root.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled);
        Assert.Equal(9, batch.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Vertices.Length);
    }
}
