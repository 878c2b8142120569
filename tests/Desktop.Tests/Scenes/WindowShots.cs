using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.Tests.Scenes;

/// <summary>What the window tests share: a camera looking straight down and reading pixels of a screenshot.</summary>
public static class WindowShots
{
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
}
