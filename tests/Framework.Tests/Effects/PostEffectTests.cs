/*
 * Checks the image passes that camera post effects issue, using a headless backend that records
 * them instead of drawing. CameraScene builds a camera without hooks, each test adds the effect it
 * needs, steps the driver and compares the recorded passes as text through Describe. A hooked
 * camera ends with a pass that copies the result to the screen. The recorded list covers just the
 * latest frame, so a test can step again and compare afresh.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Effects;
using Framework.Platform.Lua;

namespace Framework.Tests.Effects;

public sealed class PostEffectTests : IDisposable
{
    public PostEffectTests() => World.Reset();

    public void Dispose() => World.Reset();

    private static (HeadlessBackend Backend, FrameDriver Driver, SceneObject Camera) CameraScene(int width, int height)
    {
        var backend = new HeadlessBackend(1f / 60f, width, height);
        var driver = new FrameDriver(backend);
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        return (backend, driver, camera);
    }

    /// <summary>
    /// Formats a pass as sizes, so one string comparison covers source, destination and pass index.
    /// A null destination means the screen, and a pass without a material is a plain copy with no
    /// index.
    /// </summary>
    private static string Describe(ImagePass p) =>
        $"{p.Source.Width}x{p.Source.Height} -> {(p.Destination is { } d ? $"{d.Width}x{d.Height}" : "screen")}" +
        (p.Material == null ? "" : $" pass {p.Pass}");

    /// <summary>
    /// The second size shows that the quarter is rounded down: 1281 / 4 = 320 and 721 / 4 = 180,
    /// the same temporaries as for 1280x720.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1281, 721)]
    public void The_bloom_runs_its_three_passes_through_two_quarter_size_temporaries(int width, int height)
    {
        var (backend, driver, camera) = CameraScene(width, height);
        var bloom = camera.AddComponent<PostEffectTest>();
        bloom._matScreenBloom = PostEffectTest.CreateBloomMaterial();

        driver.Step();

        Assert.Equal(
        [
            $"{width}x{height} -> 320x180 pass 0",
            "320x180 -> 320x180 pass 1",
            $"{width}x{height} -> {width}x{height} pass 2",
            $"{width}x{height} -> screen",
        ], backend.ImagePasses.Select(Describe));
        var passes = backend.ImagePasses;
        // The blur must not read the target it writes, so it needs a second temporary. The combine
        // pass then gets the blurred one through _BloomTex.
        Assert.NotSame(passes[0].Destination, passes[1].Destination);
        Assert.Same(passes[1].Destination, bloom._matScreenBloom.GetTexture("_BloomTex"));
        Assert.All(passes.Take(2), p => Assert.Equal(FilterMode.Bilinear, p.Destination!.Filter));
        // Both temporaries must be handed back by the end of the frame, otherwise they could not
        // be reused in the next.
        Assert.All(passes.Take(2), p => Assert.False(p.Destination!.IsLent));
        Assert.Equal(0, passes[0].Destination!.DepthBits);
    }

    [Fact]
    public void The_bloom_reuses_its_temporaries_from_frame_to_frame()
    {
        var (_, driver, camera) = CameraScene(1280, 720);
        camera.AddComponent<PostEffectTest>()._matScreenBloom = PostEffectTest.CreateBloomMaterial();
        driver.Step();
        // The count is taken after one full frame, since the first has to create the targets. Five
        // more frames must add none.
        var made = RenderTextures.Created;

        for (var i = 0; i < 5; i++) driver.Step();

        Assert.Equal(made, RenderTextures.Created);
    }

    [Fact]
    public void Without_its_material_the_bloom_copies_the_picture_unchanged()
    {
        var (backend, driver, camera) = CameraScene(1280, 720);
        camera.AddComponent<PostEffectTest>();

        driver.Step();

        Assert.Equal(["1280x720 -> 1280x720", "1280x720 -> screen"], backend.ImagePasses.Select(Describe));
    }

    [Fact]
    public void Without_a_callback_the_picture_passes_unchanged_and_a_callback_that_does_nothing_leaves_the_destination_as_it_is()
    {
        var (backend, driver, camera) = CameraScene(640, 360);
        var effect = camera.AddComponent<PostEffect>();
        driver.Step();
        Assert.Equal(["640x360 -> 640x360", "640x360 -> screen"], backend.ImagePasses.Select(Describe));

        var seen = new List<(RenderTarget, RenderTarget)>();
        // This callback only notes its arguments and copies nothing. The one recorded pass is
        // therefore the final one to the screen, showing the destination just as it was left.
        effect.SetCallback((s, d) => seen.Add((s, d)));
        driver.Step();

        var (source, destination) = Assert.Single(seen);
        Assert.NotSame(source, destination);
        var shown = Assert.Single(backend.ImagePasses);
        Assert.Same(destination, shown.Source);
        Assert.Null(shown.Destination);

        // Clearing the callback brings the plain copy back, giving two passes again: source to
        // destination, then destination to screen.
        effect.SetCallback(null);
        driver.Step();
        Assert.Equal(2, backend.ImagePasses.Count);
    }

    [Fact]
    public void A_camera_without_image_hooks_draws_straight_to_the_screen()
    {
        var (backend, driver, _) = CameraScene(640, 360);
        driver.Step();
        // Without a hook there is no intermediate target, so not even the final copy is recorded.
        Assert.Empty(backend.ImagePasses);
    }

    [Fact]
    public void Scripts_set_the_render_callbacks_and_the_image_callback_which_run_around_each_drawn_frame()
    {
        var (backend, driver, camera) = CameraScene(640, 360);
        var op = camera.AddComponent<PostEffectOp>();
        var effect = camera.AddComponent<PostEffect>();
        using var vm = new ScriptVm();
        vm.ExposeMarked(typeof(PostEffect).Assembly);
        vm.Reflective["op"] = op;
        vm.Reflective["effect"] = effect;

        // The calls table is global because the next Run is a separate chunk and has to read it.
        // RenderTextures can be local, since the image callback keeps it as an upvalue.
        vm.Run("""
            local RenderTextures = luanet.import_type('Engine.Rendering.RenderTextures')
            calls = {}
            op:SetCallback(function() calls[#calls + 1] = "pre" end, function() calls[#calls + 1] = "post" end)
            effect:SetCallback(function(source, destination)
                calls[#calls + 1] = "image " .. source.Width .. "x" .. source.Height
                RenderTextures.Copy(source, destination)
            end)
            """);
        driver.Step();
        driver.Step();

        // Two frames give the sequence twice, with the image callback between pre and post. Only
        // the pre and post callbacks are then removed, so the last frame still copies through the
        // script's image callback.
        vm.Run("""
            assert(table.concat(calls, ",") == "pre,image 640x360,post,pre,image 640x360,post", table.concat(calls, ","))
            op:SetCallback(nil, nil)
            """);
        driver.Step();
        Assert.Equal(["640x360 -> 640x360", "640x360 -> screen"], backend.ImagePasses.Select(Describe));
    }
}
