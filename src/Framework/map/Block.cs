using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;

namespace Framework.Map;

/// <summary>
/// The debug view and painting tool of a block map: the cells drawn as tiles
/// on the x/z plane, in child objects "block_0", "block_1" ... of at most 10000
/// cells each (rows of the map), each with a mesh, a renderer sharing this
/// object's materials and a mesh collider, on layer 2. Painting changes the
/// tiles' texture coordinates and the block codes.
/// </summary>
public sealed class Block : Component
{
    public const float SCALE = 0.5f;

    /// <summary>The most cells one chunk mesh holds.</summary>
    public const int CellsPerChunk = 10000;

    /// <summary>The layer of the chunk objects.</summary>
    public const int ChunkLayer = 2;

    private const float TileHeight = 0.1f;

    private int _width = 30;
    private int _height = 30;
    private int _brushSize = 1;
    private float _alpha = 1.0f;
    private List<int> _blockCodeList = new();
    private readonly List<SceneObject> _goBlockList = new();

    public int blockHeight;
    public int numBlocks = 4;

    /// <summary>The map width W in cells.</summary>
    public int Width
    {
        get => _width;
        set => _width = value;
    }

    /// <summary>The map height H in cells.</summary>
    public int Height
    {
        get => _height;
        set => _height = value;
    }

    public float PixelWidth { get; private set; }

    public float PixelHeight { get; private set; }

    /// <summary>The painting brush's edge in cells.</summary>
    public int BrushSize
    {
        get => _brushSize;
        set => _brushSize = value;
    }

    /// <summary>The tool's tile opacity setting.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = value;
    }

    /// <summary>One block type per cell, in linear index order.</summary>
    public List<int> BlockCodeList => _blockCodeList;

    /// <summary>The chunk objects, in order.</summary>
    public IReadOnlyList<SceneObject> BlockObjects => _goBlockList;

    /// <summary>The centre of cell (x, z) in the map's space.</summary>
    public static Vector3 GetVector3Pos(int x, int z) => new(x * SCALE + SCALE / 2, 0, z * SCALE + SCALE / 2);

    /// <summary>Keeps the codes and rebuilds every chunk of the view.</summary>
    public void CreateBlocksRender(List<int> codes)
    {
        _blockCodeList = codes;
        // Never zero, so a map wider than one chunk still gets a row per chunk.
        blockHeight = _width > 0 ? Math.Max(1, CellsPerChunk / _width) : 1;
        numBlocks = _height > 0 ? (_height + blockHeight - 1) / blockHeight : 0;
        _goBlockList.Clear();
        DestroyChildren();
        PixelWidth = _width * SCALE;
        PixelHeight = _height * SCALE;
        if (_width <= 0) return;

        var materials = SceneObject.GetComponent<Renderer>()?.SharedMaterials ?? [];
        for (var k = 0; k < numBlocks; k++)
        {
            var chunk = new SceneObject("block_" + k) { Layer = ChunkLayer };
            chunk.Transform.SetParent(Transform, keepWorld: false);
            var mesh = BuildChunk(k);
            chunk.AddComponent<MeshFilter>().Mesh = mesh;
            chunk.AddComponent<MeshRenderer>().SharedMaterials = materials;
            chunk.AddComponent<MeshCollider>().SharedMesh = mesh;
            var local = Transform.LocalPosition;
            chunk.Transform.LocalPosition = new Vector3(local.X, local.Y, blockHeight * SCALE * k);
            _goBlockList.Add(chunk);
        }
    }

    /// <summary>
    /// Paints a brush-sized square of cells from the cell nearest (2 xBegin, 2 yBegin)
    /// (halves to even). Cells outside the map are left alone; types from 5 up
    /// change the code but keep the tile.
    /// </summary>
    public void SetBlocks(float xBegin, float yBegin, int blockType)
    {
        var x0 = (int)Math.Round(xBegin / SCALE, MidpointRounding.ToEven);
        var y0 = (int)Math.Round(yBegin / SCALE, MidpointRounding.ToEven);
        HashSet<Mesh>? changed = null;
        for (var y = y0; y < y0 + _brushSize; y++)
            for (var x = x0; x < x0 + _brushSize; x++)
            {
                if (x < 0 || x >= _width || y < 0 || blockHeight <= 0) continue;
                var k = y / blockHeight;
                if (k >= _goBlockList.Count || _goBlockList[k].GetComponent<MeshFilter>()?.Mesh is not { UV: { } uv } mesh) continue;
                var first = 4 * (x + y % blockHeight * _width);
                if (first + 3 >= uv.Length || x + _width * y >= _blockCodeList.Count) continue;
                if (BlockTiles.HasTile(blockType)) BlockTiles.Write(uv, first, blockType);
                _blockCodeList[x + _width * y] = blockType;
                (changed ??= new HashSet<Mesh>()).Add(mesh);
            }
        if (changed == null) return;
        foreach (var mesh in changed) mesh.UV = mesh.UV;
    }

    /// <summary>Hands every chunk mesh its texture coordinates again, so the view redraws them.</summary>
    public void RePain()
    {
        foreach (var filter in SceneObject.GetComponentsInChildren<MeshFilter>(includeInactive: true))
            if (filter.Mesh is { } mesh) mesh.UV = mesh.UV;
    }

    private Mesh BuildChunk(int k)
    {
        var first = k * blockHeight * _width;
        var count = Math.Clamp(_blockCodeList.Count - first, 0, blockHeight * _width);
        var vertices = new Vector3[count * 4];
        var triangles = new int[count * 6];
        var uv = new Vector2[count * 4];
        for (var n = 0; n < count; n++)
        {
            int r = n / _width, c = n % _width;
            float x = c * SCALE, z = r * SCALE;
            var a = n * 4;
            vertices[a] = new Vector3(x, TileHeight, z);
            vertices[a + 1] = new Vector3(x + SCALE, TileHeight, z);
            vertices[a + 2] = new Vector3(x, TileHeight, z + SCALE);
            vertices[a + 3] = new Vector3(x + SCALE, TileHeight, z + SCALE);
            var t = n * 6;
            triangles[t] = a;
            triangles[t + 1] = a + 2;
            triangles[t + 2] = a + 1;
            triangles[t + 3] = a + 1;
            triangles[t + 4] = a + 2;
            triangles[t + 5] = a + 3;
            BlockTiles.Write(uv, a, _blockCodeList[first + n]);
        }
        var mesh = new Mesh("blocks") { Vertices = vertices, Triangles = triangles, UV = uv };
        mesh.RecalculateNormals();
        return mesh;
    }

    private void DestroyChildren()
    {
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (AppInfo.IsPlaying) SceneObject.Destroy(child);
            else SceneObject.DestroyImmediately(child);
        }
    }
}
