/*
 * Checks the way from screen points to world rays and back, which renderers a camera draws, and
 * when a renderer gets its own material. TopDown and Tile build the scene in the static World, and
 * the ray and projection figures rely on the 1280 by 720 screen set in the constructor. Camera
 * rays are checked by their origin and direction, by a physics hit on a ground box, and by
 * projecting a point back through the view matrix. The drawing test needs a frame step, because
 * visibility is read after the frame has been drawn.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Runtime;
using EnginePhysics = Engine.Physics.Physics;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    public CameraTests()
    {
        World.Reset();
        Screen.Set(1280, 720);
    }

    // Above the origin, looking straight down, +x to the right of the screen.
    private static Camera TopDown(CameraProjection projection)
    {
        var o = new SceneObject("camera");
        o.Transform.LocalPosition = new Vector3(0, 10, 0);
        // A turn of -90 degrees about x takes the forward axis from -z to -y and the up axis from
        // +y to -z.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var camera = o.AddComponent<Camera>();
        camera.Projection = projection;
        // Both view sizes are set, so one camera setup serves the orthographic and the perspective
        // tests.
        camera.OrthographicSize = 4;
        camera.FieldOfView = 90;
        return camera;
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void The_screen_centre_ray_runs_along_the_camera_forward(CameraProjection projection)
    {
        var camera = TopDown(projection);

        // Half of 1280 by 720, the one point where both projections give a ray from the camera's
        // own position straight ahead.
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));

        Assert.Equal(0, Vector3.Distance(new Vector3(0, 10, 0), ray.Origin), 4);
        Assert.Equal(0, Vector3.Distance(new Vector3(0f, -1f, 0f), ray.Direction), 4);
    }

    [Fact]
    public void An_orthographic_ray_from_the_right_edge_starts_half_the_view_width_to_the_right()
    {
        var camera = TopDown(CameraProjection.Orthographic);

        var ray = camera.ScreenPointToRay(new Vector2(1280, 360));

        // Half height 4, aspect 16:9: half width 4 * 1280 / 720.
        Assert.Equal(4f * 1280 / 720, ray.Origin.X, 3);
        Assert.Equal(0, Vector3.Distance(new Vector3(0f, -1f, 0f), ray.Direction), 4);
    }

    [Fact]
    public void A_perspective_ray_through_the_top_edge_meets_the_ground_where_the_field_of_view_says()
    {
        var camera = TopDown(CameraProjection.Perspective);
        var ground = new SceneObject("ground").AddComponent<BoxCollider>();
        // The slab is centred on y 0, so its top is at 0.005 and the hit at about z -9.995, which
        // still rounds to -10 at one decimal.
        ground.Size = new Vector3(100, 0.01f, 100);

        // Looking down with up = -z: the top of the screen is toward -z; a 90 degree view from 10 units up spans 10 each way.
        Assert.True(EnginePhysics.Raycast(camera.ScreenPointToRay(new Vector2(640, 0)), out var hit));

        Assert.Equal(0, hit.Point.X, 2);
        Assert.Equal(-10, hit.Point.Z, 1);
    }

    [Fact]
    public void A_point_projects_back_to_the_screen_point_its_ray_came_from()
    {
        var camera = TopDown(CameraProjection.Perspective);
        var ray = camera.ScreenPointToRay(new Vector2(300, 500));
        // Any distance along the ray would do, since its points share one screen position.
        var point = ray.GetPoint(7);

        var clip = Vector4.Transform(new Vector4(point, 1), camera.View.ViewProjection);
        // Dividing by W gives -1 to 1, which is mapped to 0 to 1280.
        var x = (clip.X / clip.W + 1) / 2 * 1280;
        // Y is flipped, because it grows upward in clip space and downward on the screen.
        var y = (1 - clip.Y / clip.W) / 2 * 720;

        Assert.Equal(300, x, 2);
        Assert.Equal(500, y, 2);
    }

    private static MeshRenderer Tile(string name, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshFilter>().Mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)],
            Triangles = [0, 1, 2],
        };
        return o.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void A_headless_frame_marks_the_renderers_a_camera_sees_and_draws_only_those()
    {
        var driver = new FrameDriver(new HeadlessBackend());
        var camera = TopDown(CameraProjection.Orthographic);
        // Leaves out layer 9 only, so the masked tile is dropped for its layer although it lies in
        // view.
        camera.CullingMask = ~(1 << 9);
        var seen = Tile("seen", new Vector3(1, 0, 1));
        // The view is about 7.1 units wide to either side of the centre, so x 50 is well outside.
        var outside = Tile("outside", new Vector3(50, 0, 0));
        var masked = Tile("masked", new Vector3(0, 0, 0), layer: 9);

        driver.Step();

        Assert.True(seen.IsVisible);
        Assert.False(outside.IsVisible);
        Assert.False(masked.IsVisible);
        Assert.Equal(1, driver.Backend.DrawCalls);
        // The triangle spans 0 to 1 on x and z, so its centre is 0.5 from the object at 1.
        Assert.Equal(new Vector3(1.5f, 0, 1.5f), seen.Bounds.Center);
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_a_copy_and_leaves_the_shared_one_alone()
    {
        // Queue and texture scale differ from the defaults, so a copy that lost them would be
        // noticed.
        var shared = new Material((Shader?)null, "tiles") { RenderQueue = 3000, MainTextureScale = new Vector2(2, 2) };
        var a = Tile("a", Vector3.Zero);
        var b = Tile("b", Vector3.Zero);
        a.SharedMaterial = shared;
        b.SharedMaterials = [shared];

        // Reading Material makes the copy, and the colour is then set on that copy; b still uses
        // the shared one.
        a.Material.Color = new Color(255, 0, 0);

        Assert.NotSame(shared, a.Material);
        // The copy also replaces the renderer's shared material, so later reads give the same
        // object and not another copy.
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(3000, a.Material.RenderQueue);
        Assert.Equal(new Vector2(2, 2), a.Material.MainTextureScale);
        Assert.Equal(Material.DefaultRenderQueue, new Material((Shader?)null).RenderQueue);
    }
}
