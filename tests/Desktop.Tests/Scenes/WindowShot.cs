using System.Numerics;
using Desktop.Scenes;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;

namespace Desktop.Tests.Scenes;

/// <summary>A desktop scene drawn once in a 1280 x 720 window, as a picture, pixel reading on it, and a camera looking straight down.</summary>
internal static class WindowShot
{
    public static Texture Of(IDesktopScene scene)
    {
        var shot = Path.Combine(Directory.CreateTempSubdirectory(scene.Name).FullName, scene.Name + ".png");
        var backend = new RaylibBackend(1280, 720, scene.Name + " test");
        try
        {
            var driver = new FrameDriver(backend);
            scene.Build();
            driver.Step();
            backend.CaptureAtEndOfFrame(shot);
            driver.Step();
        }
        finally
        {
            backend.Dispose();
        }
        return Texture.Decode(File.ReadAllBytes(shot));
    }

    /// <summary>An orthographic camera 10 units above the ground looking down, 8 units of ground from the top of the screen to the bottom.</summary>
    public static Camera TopDownCamera()
    {
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.LocalPosition = new Vector3(0, 10, 0);
        cameraObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Projection = CameraProjection.Orthographic;
        camera.OrthographicSize = 4;
        return camera;
    }

    public static Color Pixel(Texture t, int x, int y)
    {
        var i = (y * t.Width + x) * 4;
        return new Color(t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    /// <summary>The largest difference of one colour channel.</summary>
    public static int Distance(Color a, Color b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
