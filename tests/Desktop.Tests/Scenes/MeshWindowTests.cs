/*
 * Draws one textured square through a camera looking straight down in a real window, then reads
 * three pixels of the saved frame to prove position, orientation and colour. The capture is
 * requested between two steps, so the second frame is saved, and the picture is decoded after the
 * window has closed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;

namespace Desktop.Tests.Scenes;

public sealed class MeshWindowTests
{
    [DisplayFact]
    public void In_the_window_a_textured_mesh_under_a_top_down_camera_fills_its_part_of_the_screen()
    {
        World.Reset();
        var shot = Path.Combine(Directory.CreateTempSubdirectory("mesh").FullName, "mesh.png");
        var backend = new RaylibBackend(1280, 720, "mesh test");
        try
        {
            var driver = new FrameDriver(backend) { ClearColor = Color.Black };
            WindowShot.TopDownCamera();

            // A 4 x 4 square on the ground from (0, 0) to (4, 4): with up = -z it covers the lower right quarter of the view.
            var quad = new SceneObject("quad");
            quad.AddComponent<MeshFilter>().Mesh = new Mesh
            {
                Vertices = [new(0, 0, 0), new(4, 0, 0), new(0, 0, 4), new(4, 0, 4)],
                Triangles = [0, 2, 1, 1, 2, 3],
                UV = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
            };
            var renderer = quad.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material((Shader?)null) { MainTexture = Texture.Solid(4, 4, new Color(200, 40, 40)) };

            driver.Step();
            backend.CaptureAtEndOfFrame(shot);
            driver.Step();
            Assert.True(renderer.IsVisible);
        }
        finally
        {
            backend.Dispose();
            World.Reset();
        }

        var picture = Texture.Decode(File.ReadAllBytes(shot));
        // 8 units over 720 pixels make 90 pixels a unit, so the square spans 640 to 1000 across
        // and 360 to 720 down. (740, 460) lies inside it, (540, 460) to its left and (740, 260)
        // above it.
        Assert.Equal(new Color(200, 40, 40), WindowShot.Pixel(picture, 640 + 100, 360 + 100));
        Assert.Equal(Color.Black, WindowShot.Pixel(picture, 640 - 100, 360 + 100));
        Assert.Equal(Color.Black, WindowShot.Pixel(picture, 640 + 100, 360 - 100));
    }
}
