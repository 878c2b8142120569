/*
 * Drives the map scene with a simulated pointer and checks the block grid, the path finder and the
 * tool's status afterwards. xUnit makes a new instance per test, so the constructor builds the
 * scene headless and runs one frame before the test body, and Dispose undoes the shared static
 * state. Screen turns a cell into a pixel, for Click and for the last test, which opens a real
 * window and compares colours in a saved picture.
 */
using System.Numerics;
using Desktop.Scenes.Map;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Map;

namespace Desktop.Tests.Scenes;

public sealed class MapSceneTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the static reader from
    /// before Build, and Dispose can put it back.
    /// </summary>
    private readonly Func<string, string?> _reader = MapTexts.Reader;
    private readonly HeadlessBackend _backend = new(1f / 60f, 1280, 720);
    private readonly FrameDriver _driver;
    private readonly MapScene _scene = new();

    public MapSceneTests()
    {
        World.Reset();
        _driver = new FrameDriver(_backend);
        _scene.Build();
        _driver.Step();
    }

    public void Dispose()
    {
        MapTexts.Reader = _reader;
        World.Reset();
    }

    // The screen point over a cell's centre, through the scene's camera.
    private static Vector2 Screen(int x, int y)
    {
        // The scene must be built first, as the camera is found by name. After division by W a
        // centred point has X 0 and lands on (0 + 1) / 2 * 1280 = 640; Y is flipped because screen
        // rows count downwards.
        var camera = SceneObject.Find("MapCamera")!.GetComponent<Camera>()!;
        var clip = Vector4.Transform(new Vector4(Block.GetVector3Pos(x, y), 1), camera.View.ViewProjection);
        return new Vector2((clip.X / clip.W + 1) / 2 * 1280, (1 - clip.Y / clip.W) / 2 * 720);
    }

    /// <summary>
    /// Move, press and release get a frame each, so the scene meets them one after another and a
    /// second Click begins as a new press.
    /// </summary>
    private void Click(int x, int y, PointerButton button)
    {
        _backend.Pointer.MoveTo(Screen(x, y));
        _driver.Step();
        _backend.Pointer.Press(button);
        _driver.Step();
        _backend.Pointer.Release(button);
        _driver.Step();
    }

    [Fact]
    public void The_sample_map_is_drawn_with_its_objects_named_from_the_tables()
    {
        var block = _scene.Block!;

        Assert.Equal((40, 24), (block.Width, block.Height));
        Assert.Equal((40, 24), (AStar.Instance.Width, AStar.Instance.Height));
        Assert.True(block.BlockObjects[0].GetComponent<MeshRenderer>()!.IsVisible);
        var names = World.RootTransforms.First(t => t.SceneObject.Name == "Map").SceneObject.GetComponentsInChildren<ObjInfo>().Select(o => o.Name);
        Assert.Contains("森林狼", names);
        Assert.Contains("村长", names);
        Assert.Contains("出生点", names);
        Assert.Contains("去沙漠", names);
    }

    [Fact]
    public void Painting_a_cell_with_the_mouse_walls_it_for_the_path_finder_too()
    {
        Assert.False(AStar.Instance.IsBlock(5, 12, SeekStatus.run));

        Click(5, 12, PointerButton.Left);

        // Cells are stored row by row, 40 to a row: (5, 12) is entry 5 + 480 = 485, and its right
        // neighbour 486 must stay unpainted.
        Assert.Equal((int)BlockType.red, _scene.Block!.BlockCodeList[5 + 12 * 40]);
        Assert.True(AStar.Instance.IsBlock(5, 12, SeekStatus.run));
        Assert.Equal(0, _scene.Block.BlockCodeList[6 + 12 * 40]);
    }

    [Fact]
    public void The_middle_button_changes_the_paint()
    {
        Click(5, 12, PointerButton.Middle);
        Click(5, 12, PointerButton.Left);

        Assert.Equal((int)BlockType.blue, _scene.Block!.BlockCodeList[5 + 12 * 40]);
        Assert.Contains("blue ground", _scene.Tool!.Status);
    }

    [Fact]
    public void Two_right_clicks_search_and_draw_the_path_between_the_cells()
    {
        Click(2, 5, PointerButton.Right);
        Click(20, 5, PointerButton.Right);

        var expected = AStar.Instance.GetPath(Block.GetVector3Pos(2, 5), Block.GetVector3Pos(20, 5), SeekStatus.run);
        Assert.NotNull(expected);
        Assert.Equal(expected, _scene.Tool!.LastPath);
        // The path is a flat list of x, y pairs, so the second number from the end is the last
        // waypoint's x. Three waypoints make 6 numbers and 12 ribbon vertices, four to a waypoint.
        Assert.Equal(20, expected[^2]);
        var ribbon = SceneObject.Find("Path")!.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(expected.Length / 2 * 4, ribbon.Vertices.Length);
        Assert.Contains("waypoints", _scene.Tool.Status);
    }

    [DisplayFact]
    public void In_the_window_the_map_draws_its_tiles_and_a_painted_cell_changes_colour()
    {
        // Clears the headless scene the constructor built, so that Screen finds the camera of the
        // window's scene.
        World.Reset();
        var shot = Path.Combine(Directory.CreateTempSubdirectory("map").FullName, "map.png");
        var backend = new RaylibBackend(1280, 720, "map test");
        Vector2 wall, ground, painted;
        try
        {
            var driver = new FrameDriver(backend);
            var scene = new MapScene();
            scene.Build();
            driver.Step();
            (wall, ground, painted) = (Screen(0, 12), Screen(5, 12), Screen(6, 12));
            // SetBlocks takes a position, hence cell times SCALE. Paint and capture request both
            // precede the second Step, whose frame is the one saved.
            scene.Block!.SetBlocks(6 * Block.SCALE, 12 * Block.SCALE, (int)BlockType.green);
            backend.CaptureAtEndOfFrame(shot);
            driver.Step();
        }
        finally
        {
            backend.Dispose();
        }

        var picture = Texture.Decode(File.ReadAllBytes(shot));
        AssertNear(new Color(150, 40, 36), Pixel(picture, wall));
        AssertNear(new Color(200, 196, 180), Pixel(picture, ground));
        AssertNear(new Color(70, 170, 80), Pixel(picture, painted));
    }

    private static Color Pixel(Texture t, Vector2 at)
    {
        // Four bytes a pixel, row by row, with fractions of the position cut off.
        var i = ((int)at.Y * t.Width + (int)at.X) * 4;
        return new Color(t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 6 && Math.Abs(expected.G - actual.G) <= 6 && Math.Abs(expected.B - actual.B) <= 6,
            $"expected {expected}, got {actual}");
}
