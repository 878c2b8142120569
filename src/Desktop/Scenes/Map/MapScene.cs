using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;
using Framework.Map;

namespace Desktop.Scenes.Map;

/// <summary>
/// The block map tool (<c>--scene map</c>, the large map with <c>--scene map-large</c>):
/// the sample map drawn from above as tiles, with its placed objects named
/// from the authoring tables. Left button paints cells, the middle button
/// changes the paint, the right button sets the path's start and then its end,
/// and the wheel zooms.
/// </summary>
public class MapScene : IDesktopScene
{
    public virtual string Name => "map";

    /// <summary>The map's resource path; its text and objects are files of content/maps.</summary>
    protected virtual string MapPath => "map/sample_small";

    protected virtual int MapId => 101;

    public Block? Block { get; private set; }

    public MapTool? Tool { get; private set; }

    public void Build()
    {
        Label.DefaultFont ??= FontAsset.FromFile(Program.ContentPath("fonts", "gamefont.ttf"));
        AuthoringData.Folder = Program.ContentPath("authoring", "client", "project", "Assets");
        ObjInfo.Templates = new FolderAssets(Program.ContentPath());
        MapTexts.Reader = ReadMapFile;
        AStar.Instance.Load(MapPath, MapId);
        var (width, height, data) = BlockMapText.Split(ReadMapFile(MapPath)!);

        var root = new SceneObject("Map");
        root.AddComponent<MapInfo>().MapId = MapId;
        var blockObject = new SceneObject("Block");
        blockObject.Transform.SetParent(root.Transform, keepWorld: false);
        blockObject.AddComponent<MeshRenderer>().SharedMaterial = new Material((Shader?)null, "blocks") { MainTexture = TileTexture.Create() };
        Block = blockObject.AddComponent<Block>();
        Block.Width = width;
        Block.Height = height;
        Block.CreateBlocksRender(data.Select(BlockMapText.TypeOf).ToList());

        var camera = TopDownCamera(width, height);
        var objects = PlaceObjects(root.Transform);
        Tool = new SceneObject("MapTool").AddComponent<MapTool>();
        Tool.Setup(Block, camera, MapPath, MapId);
        new SceneObject("MapLabels").AddComponent<MapLabels>().Setup(camera, objects, Tool);
    }

    private Camera TopDownCamera(int width, int height)
    {
        var o = new SceneObject("MapCamera");
        // Looking straight down: +x to the right, rows (+z) down the screen.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var camera = o.AddComponent<Camera>();
        camera.Projection = CameraProjection.Orthographic;
        camera.CullingMask = 1 << Block.ChunkLayer | 1 << MapMarkers.Layer;
        var worldWidth = width * Block.SCALE;
        var worldHeight = height * Block.SCALE;
        // A small map shows whole; a big one opens on its spawn corner.
        var whole = Math.Max(worldHeight, worldWidth / camera.Aspect) * 0.55f;
        var size = Math.Min(whole, 12f);
        var centre = whole > size ? new Vector3(size * camera.Aspect, 0, size) : new Vector3(worldWidth / 2, 0, worldHeight / 2);
        o.Transform.LocalPosition = centre + new Vector3(0, 50, 0);
        camera.OrthographicSize = size;
        camera.NearClip = 1;
        camera.FarClip = 100;
        return camera;
    }

    private List<ObjInfo> PlaceObjects(Transform parent)
    {
        var file = Program.ContentPath("maps", Path.GetFileName(MapPath) + ".objects.json");
        var placed = new List<ObjInfo>();
        foreach (var entry in JsonDocument.Parse(File.ReadAllText(file)).RootElement.EnumerateArray())
        {
            var o = new SceneObject("obj");
            o.Transform.SetParent(parent, keepWorld: false);
            var x = entry.GetProperty("x").GetInt32();
            var y = entry.GetProperty("y").GetInt32();
            o.Transform.LocalPosition = Block.GetVector3Pos(x, y);
            var info = o.AddComponent<ObjInfo>();
            info.Type = (ObjInfo.ObjType)entry.GetProperty("type").GetInt32();
            info.TypeId = entry.GetProperty("typeId").GetInt32();
            info.YRotation = entry.GetProperty("yRotation").GetInt32();
            info.MapId = MapId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (entry.TryGetProperty("toMapId", out var to)) info.ToMapId = to.GetInt32();
            if (entry.TryGetProperty("toX", out var tx)) info.ToX = tx.GetInt32();
            if (entry.TryGetProperty("toY", out var ty)) info.ToY = ty.GetInt32();
            info.Init();
            MapMarkers.AddMarker(o, info.Type);
            placed.Add(info);
        }
        return placed;
    }

    // Resource paths "map/NAME" are the files content/maps/NAME.txt while authoring.
    private static string? ReadMapFile(string path)
    {
        if (!path.StartsWith("map/", StringComparison.Ordinal)) return null;
        var name = path["map/".Length..];
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', '.']) >= 0) return null;
        var file = Program.ContentPath("maps", name + ".txt");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }
}
