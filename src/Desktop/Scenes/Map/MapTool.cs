using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Framework.Map;
using EnginePhysics = Engine.Physics.Physics;

namespace Desktop.Scenes.Map;

/// <summary>
/// The mouse on the block map: the left button paints cells with the current
/// type (the path finder takes the painted map when the button is let go), the
/// middle button changes the type, the right button sets the path's start and
/// then its end (the path is searched and drawn), the wheel zooms.
/// </summary>
public sealed class MapTool : Component
{
    private static readonly string[] TypeNames = ["ground", "wall", "blue ground", "safety area", "hiding place"];

    private readonly List<Vector3> _points = new();
    private Block? _block;
    private Camera? _camera;
    private string _mapPath = "";
    private int _mapId;
    private SceneObject? _pathObject;
    private MapCell? _start;
    private bool _painted;
    private string _lastEvent = "";

    /// <summary>The type the left button paints.</summary>
    public int PaintType { get; private set; } = (int)BlockType.red;

    /// <summary>The last path searched, or none.</summary>
    public int[]? LastPath { get; private set; }

    /// <summary>One line for the status panel: what the buttons do now and what the last search found.</summary>
    public string Status { get; private set; } = "";

    public void Setup(Block block, Camera camera, string mapPath, int mapId)
    {
        _block = block;
        _camera = camera;
        _mapPath = mapPath;
        _mapId = mapId;
        _pathObject = new SceneObject("Path") { Layer = MapMarkers.Layer };
        UpdateStatus("right click: path start");
    }

    protected override void OnFrame()
    {
        if (_block == null || _camera == null) return;
        if (Pointer.ScrollDelta.Y != 0)
            _camera.OrthographicSize = Math.Clamp(_camera.OrthographicSize * MathF.Pow(0.85f, Pointer.ScrollDelta.Y), 2f, 300f);
        if (Pointer.WasPressed(PointerButton.Middle))
        {
            PaintType = (PaintType + 1) % TypeNames.Length;
            UpdateStatus(null);
        }
        if (Pointer.IsHeld(PointerButton.Left) && CellUnderPointer() is { } paint)
        {
            _block.SetBlocks(paint._x * Block.SCALE, paint._y * Block.SCALE, PaintType);
            _painted = true;
        }
        if (Pointer.WasReleased(PointerButton.Left) && _painted)
        {
            _painted = false;
            HandMapToPathFinder();
        }
        if (Pointer.WasPressed(PointerButton.Right) && CellUnderPointer() is { } clicked) PathPoint(clicked);
    }

    /// <summary>The cell under the mouse on the map, or none.</summary>
    public MapCell? CellUnderPointer()
    {
        var ray = _camera!.ScreenPointToRay(Pointer.Position);
        if (!EnginePhysics.Raycast(ray, out var hit, layerMask: 1 << Block.ChunkLayer)) return null;
        var local = Vector3.Transform(hit.Point, Matrix4x4.Invert(_block!.Transform.WorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity);
        var cell = new MapCell((int)MathF.Floor(local.X / Block.SCALE), (int)MathF.Floor(local.Z / Block.SCALE));
        return cell._x >= 0 && cell._x < _block.Width && cell._y >= 0 && cell._y < _block.Height ? cell : null;
    }

    private void PathPoint(MapCell cell)
    {
        if (_start is not { } start)
        {
            _start = cell;
            LastPath = null;
            Draw([Block.GetVector3Pos(cell._x, cell._y), Block.GetVector3Pos(cell._x, cell._y) + new Vector3(0.01f, 0, 0)]);
            UpdateStatus($"start {cell}; right click: path end");
            return;
        }
        _start = null;
        var from = Block.GetVector3Pos(start._x, start._y);
        LastPath = AStar.Instance.GetPath(from, Block.GetVector3Pos(cell._x, cell._y), SeekStatus.run);
        _points.Clear();
        _points.Add(from);
        for (var i = 0; LastPath != null && i + 1 < LastPath.Length; i += 2) _points.Add(Block.GetVector3Pos(LastPath[i], LastPath[i + 1]));
        Draw(_points);
        UpdateStatus(LastPath == null ? $"no path from {start} to {cell}" : $"path {start} to {cell}: {LastPath.Length / 2} waypoints");
    }

    private void Draw(IReadOnlyList<Vector3> points) => MapMarkers.Show(_pathObject!, MapMarkers.PathMesh(points), new Color(255, 240, 0));

    // The path finder reads the painted cells as a map text of its own.
    private void HandMapToPathFinder()
    {
        var text = BlockMapText.Write(_block!.Width, _block.Height, _block.BlockCodeList);
        var reader = MapTexts.Reader;
        MapTexts.Reader = path => path == _mapPath ? text : reader(path);
        try
        {
            AStar.Instance.Load(_mapPath, _mapId);
        }
        finally
        {
            MapTexts.Reader = reader;
        }
    }

    private void UpdateStatus(string? last)
    {
        if (last != null) _lastEvent = last;
        Status = $"left: paint {TypeNames[PaintType]} (middle button changes) | wheel: zoom | {_lastEvent}";
    }
}
