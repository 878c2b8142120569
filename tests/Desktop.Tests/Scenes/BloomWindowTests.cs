/*
 * Draws a white square on black in a real window, once without and once with the bloom material,
 * and compares the two captured pictures. The same camera, square and PostEffectTest component
 * serve both, so only the material differs. Sample points inside, just outside and far from the
 * square show that the glow spreads but fades with distance.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Effects;

namespace Desktop.Tests.Scenes;

public sealed class BloomWindowTests
{
    [DisplayFact]
    public void In_the_window_the_bloom_brightens_the_pixels_around_a_bright_shape_and_leaves_far_ones_dark()
    {
        World.Reset();
        var folder = Directory.CreateTempSubdirectory("bloom").FullName;
        var plain = Path.Combine(folder, "plain.png");
        var bloomed = Path.Combine(folder, "bloom.png");
        var backend = new RaylibBackend(1280, 720, "bloom test");
        try
        {
            var driver = new FrameDriver(backend) { ClearColor = Color.Black };
            var camera = WindowShot.TopDownCamera();
            WhiteSquare();
            // The effect sits on the camera's own object, whose picture it processes.
            var bloom = camera.SceneObject.AddComponent<PostEffectTest>();

            // Without its material the bloom passes the picture unchanged.
            driver.Step();
            backend.CaptureAtEndOfFrame(plain);
            driver.Step();

            // From here on the component has a material, so the next frame is the first with
            // bloom.
            bloom._matScreenBloom = PostEffectTest.CreateBloomMaterial();
            backend.CaptureAtEndOfFrame(bloomed);
            driver.Step();
        }
        finally
        {
            backend.Dispose();
            World.Reset();
        }

        var before = Texture.Decode(File.ReadAllBytes(plain));
        var after = Texture.Decode(File.ReadAllBytes(bloomed));
        // The square covers x 550 to 730 and y 270 to 450 (two units of 90 pixels around the centre); four pixels beyond each side:
        Assert.Equal(Color.White, WindowShot.Pixel(before, 640, 360));
        // The centre is already full white and must stay so, neither dimmed nor tinted by the
        // added glow.
        Assert.Equal(Color.White, WindowShot.Pixel(after, 640, 360));
        // Right, left, below and above: 734 is 730 + 4, 546 is 550 - 4, 454 is 450 + 4 and 266 is
        // 270 - 4.
        foreach (var (x, y) in new[] { (734, 360), (546, 360), (640, 454), (640, 266) })
        {
            Assert.Equal(Color.Black, WindowShot.Pixel(before, x, y));
            Assert.True(WindowShot.Pixel(after, x, y).R > 40, $"({x}, {y}) is {WindowShot.Pixel(after, x, y)} after the bloom");
        }
        // This point is 150 pixels below the square's lower edge, where almost no glow may remain.
        Assert.True(WindowShot.Pixel(after, 640, 600).R < 8, $"far below the square is {WindowShot.Pixel(after, 640, 600)}");
        Assert.True(WindowShot.Pixel(after, 100, 100).R < 8);
    }

    private static void WhiteSquare()
    {
        // A flat quad of two by two units on the ground plane, facing up towards the camera. Both
        // triangles are wound the same way and share the edge between vertices 1 and 2; reversing
        // one would make it face down.
        var quad = new SceneObject("square");
        quad.AddComponent<MeshFilter>().Mesh = new Mesh
        {
            Vertices = [new(-1, 0, -1), new(1, 0, -1), new(-1, 0, 1), new(1, 0, 1)],
            Triangles = [0, 2, 1, 1, 2, 3],
            UV = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
        };
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material((Shader?)null) { MainTexture = Texture.Solid(4, 4, Color.White) };
    }
}
