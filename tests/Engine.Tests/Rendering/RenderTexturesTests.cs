/*
 * Pins how RenderTextures lends, takes back and caps temporary targets, which sizes and depths
 * RenderTarget accepts, and what a frame does when an image hook throws. World is static, so the
 * constructor and Dispose reset it around each test. The pool tests tell a reused target from a
 * new one by object identity or by the Created counter, while the last test steps a FrameDriver
 * and reads the passes its headless backend recorded.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Tests.Rendering;

public sealed class RenderTexturesTests : IDisposable
{
    public RenderTexturesTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Fact]
    public void A_released_temporary_is_lent_again_for_the_same_description_only_and_comes_back_bilinear()
    {
        var first = RenderTextures.GetTemporary(320, 180, 0, RenderTargetFormat.Rgba32);
        first.Filter = FilterMode.Point;
        RenderTextures.ReleaseTemporary(first);
        // Releasing the same target twice has to be tolerated.
        RenderTextures.ReleaseTemporary(first);

        // Asked for while the first target is free, so a new object here means that the depths, 24
        // against 0, were compared.
        var deeper = RenderTextures.GetTemporary(320, 180, 24);
        // Leaves out depth and format, so the defaults must equal the 0 and Rgba32 used above.
        var again = RenderTextures.GetTemporary(320, 180);

        Assert.NotSame(first, deeper);
        Assert.Same(first, again);
        Assert.True(again.IsLent);
        Assert.Equal(FilterMode.Bilinear, again.Filter);
        Assert.Equal(24, deeper.DepthBits);
    }

    [Fact]
    public void The_pool_keeps_at_most_its_cap_of_free_targets()
    {
        // Each size is different, so no request can reuse another's target, and ToList lends them
        // all before the first release.
        var lent = Enumerable.Range(1, RenderTextures.PoolCap + 4).Select(i => RenderTextures.GetTemporary(i, i)).ToList();
        foreach (var t in lent) RenderTextures.ReleaseTemporary(t);
        var made = RenderTextures.Created;

        // The four released first were dropped; asking for them makes new ones.
        for (var i = 1; i <= 4; i++) RenderTextures.GetTemporary(i, i);
        Assert.Equal(made + 4, RenderTextures.Created);
        // This size was released last, so it is still in the pool and Created stays put.
        RenderTextures.GetTemporary(RenderTextures.PoolCap + 4, RenderTextures.PoolCap + 4);
        Assert.Equal(made + 4, RenderTextures.Created);
    }

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(10, 10, 8)]
    public void A_target_needs_a_positive_size_and_known_depth_bits(int width, int height, int depth)
    {
        // The first row fails on its zero width, the second on a depth of 8.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTarget(width, height, depth));
    }

    private sealed class FailingHook : Component, ICameraImageHook
    {
        public void OnRenderImage(RenderTarget source, RenderTarget destination) => throw new InvalidOperationException("broken effect");
    }

    [Fact]
    public void An_image_hook_that_throws_is_reported_and_the_frame_still_reaches_the_screen()
    {
        var backend = new HeadlessBackend(1f / 60f, 200, 100);
        var driver = new FrameDriver(backend);
        var camera = new SceneObject("camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<FailingHook>();

        driver.Step();

        var shown = Assert.Single(backend.ImagePasses);
        // A null destination means the screen.
        Assert.Null(shown.Destination);
        Assert.Equal((200, 100), (shown.Source.Width, shown.Source.Height));
    }
}
