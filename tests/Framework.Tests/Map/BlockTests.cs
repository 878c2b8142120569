/*
 * Checks Block, which draws a grid of cell codes as a row of chunk meshes and changes cells with a
 * brush. View builds a block with every cell set to one code, and Uv reads the texture coordinates
 * of a chunk. Cells are 0.5 units wide and stored row by row, so cell (x, y) has index x + y *
 * width, and each cell owns four vertices in its chunk's mesh. The tests compare the code list
 * with the meshes, since painting has to update both.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Framework.Map;
using EnginePhysics = Engine.Physics.Physics;

namespace Framework.Tests.Map;

public sealed class BlockTests
{
    /// <summary>
    /// The test framework creates the class anew for each test, so no chunk of an earlier test is
    /// left in the world for the ray test to hit.
    /// </summary>
    public BlockTests() => World.Reset();

    /// <summary>
    /// The material and the size are set before CreateBlocksRender, because the chunks take over
    /// the view's material and are cut by its width and height.
    /// </summary>
    private static Block View(int width, int height, int fill = 0, Material? material = null)
    {
        var o = new SceneObject("Block");
        if (material != null) o.AddComponent<MeshRenderer>().SharedMaterial = material;
        var block = o.AddComponent<Block>();
        block.Width = width;
        block.Height = height;
        block.CreateBlocksRender(Enumerable.Repeat(fill, width * height).ToList());
        return block;
    }

    private static Vector2[] Uv(Block block, int chunk) => block.BlockObjects[chunk].GetComponent<MeshFilter>()!.Mesh!.UV!;

    [Fact]
    public void A_wide_map_is_cut_into_chunks_of_whole_rows_of_at_most_ten_thousand_cells()
    {
        var block = View(300, 100);

        // 10000 / 300 gives 33 whole rows per chunk, so 100 rows need four chunks of 33, 33, 33
        // and 1 rows. Chunk 2 starts at row 66, which is z = 33.
        Assert.Equal((33, 4), (block.blockHeight, block.numBlocks));
        Assert.Equal(["block_0", "block_1", "block_2", "block_3"], block.BlockObjects.Select(o => o.Name));
        Assert.Equal(300 * 4, block.BlockObjects[3].GetComponent<MeshFilter>()!.Mesh!.Vertices.Length);
        Assert.Equal(33 * 300 * 4, block.BlockObjects[0].GetComponent<MeshFilter>()!.Mesh!.Vertices.Length);
        Assert.Equal(new Vector3(0, 0, 33 * 0.5f * 2), block.BlockObjects[2].Transform.LocalPosition);
        Assert.Equal((150f, 50f), (block.PixelWidth, block.PixelHeight));
    }

    [Fact]
    public void Each_chunk_holds_a_named_mesh_a_renderer_with_the_views_materials_and_a_collider_on_layer_two()
    {
        var tiles = new Material((Shader?)null, "tiles");
        var block = View(4, 3, material: tiles);

        var chunk = block.BlockObjects[0];
        var mesh = chunk.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal("blocks", mesh.Name);
        Assert.Same(tiles, chunk.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(mesh, chunk.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Equal(2, chunk.Layer);
        // Vertices 4 to 7 and triangle indexes 6 to 11 belong to the second cell, which spans x
        // from 0.5 to 1.
        Assert.Equal([new(0.5f, 0.1f, 0), new(1, 0.1f, 0), new(0.5f, 0.1f, 0.5f), new(1, 0.1f, 0.5f)], mesh.Vertices[4..8]);
        Assert.Equal([4, 6, 5, 5, 6, 7], mesh.Triangles[6..12]);
        // The product of the two distances is zero when the normal points straight up or straight
        // down, so either direction passes.
        Assert.All(mesh.Normals!, n => Assert.Equal(0, Vector3.Distance(n, new Vector3(0f, 1f, 0f)) * Vector3.Distance(n, new Vector3(0f, -1f, 0f)), 4));
    }

    /// <summary>
    /// Tiles are 0.25 wide and high, two to a row, counted from the top: type 3 is in the second
    /// column of the second row, at u = 0.25 and v = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.75f)]
    [InlineData(1, 0.25f, 0.75f)]
    [InlineData(2, 0f, 0.5f)]
    [InlineData(3, 0.25f, 0.5f)]
    [InlineData(4, 0f, 0.25f)]
    public void Each_type_shows_its_quarter_of_the_tile_texture(int type, float u, float v)
    {
        var block = View(2, 1, fill: type);

        Assert.Equal([new(u, v), new(u + 0.25f, v), new(u, v + 0.25f), new(u + 0.25f, v + 0.25f)], Uv(block, 0)[..4]);
    }

    [Fact]
    public void Painting_with_brush_one_at_a_world_point_changes_that_one_cell()
    {
        var block = View(6, 6);
        var version = block.BlockObjects[0].GetComponent<MeshFilter>()!.Mesh!.Version;

        // World point (1.0, 2.0) is cell (2, 4), index 2 + 4 * 6 = 26. Its right neighbour must
        // keep tile 0, and the mesh version may rise by only one for the stroke.
        block.SetBlocks(1.0f, 2.0f, 1);

        Assert.Equal([2 + 4 * 6], Enumerable.Range(0, 36).Where(i => block.BlockCodeList[i] != 0));
        Assert.Equal(new Vector2(0.25f, 0.75f), Uv(block, 0)[4 * (2 + 4 * 6)]);
        Assert.Equal(new Vector2(0f, 0.75f), Uv(block, 0)[4 * (3 + 4 * 6)]);
        Assert.Equal(version + 1, block.BlockObjects[0].GetComponent<MeshFilter>()!.Mesh!.Version);
    }

    [Fact]
    public void A_brush_past_the_right_edge_leaves_those_cells_unpainted_and_never_wraps()
    {
        var block = View(4, 4);
        block.BrushSize = 3;

        // The point gives the brush's lowest cell, (2, 1), and the brush grows towards higher x
        // and y from there.
        block.SetBlocks(1.0f, 0.5f, 3);

        // Cells x = 2, 3 of rows 1 to 3 are painted; x = 4 would be the next row's first cell.
        Assert.Equal([6, 7, 10, 11, 14, 15], Enumerable.Range(0, 16).Where(i => block.BlockCodeList[i] == 3));
    }

    [Fact]
    public void Painting_across_chunks_and_outside_the_map_is_safe()
    {
        // 5000 cells a row leave two rows per chunk, so the third row falls in a second chunk. The
        // brush at cell (1, 1) covers rows 1 and 2 and so has to update both meshes.
        var block = View(5000, 3);
        Assert.Equal((2, 2), (block.blockHeight, block.numBlocks));
        block.BrushSize = 2;

        block.SetBlocks(0.5f, 0.5f, 2);
        // This stroke and the next lie wholly outside the map and must change no cell.
        block.SetBlocks(-5f, -5f, 2);
        block.SetBlocks(0f, 100f, 2);

        Assert.Equal([5001, 5002, 10001, 10002], Enumerable.Range(0, 15000).Where(i => block.BlockCodeList[i] == 2));
        // Vertex indexes start again in each chunk: row 2 of the map is row 0 of chunk 1, so cell
        // (1, 2) is cell 1 there.
        Assert.Equal(new Vector2(0, 0.5f), Uv(block, 1)[4 * 1]);
    }

    [Fact]
    public void Types_from_five_up_change_the_code_and_keep_the_tile()
    {
        var block = View(2, 2);

        block.SetBlocks(0, 0, 7);

        Assert.Equal(7, block.BlockCodeList[0]);
        Assert.Equal(new Vector2(0, 0.75f), Uv(block, 0)[0]);
    }

    [Fact]
    public void Rebuilding_replaces_the_chunks_and_repainting_refreshes_every_mesh()
    {
        var block = View(4, 4);
        var first = block.BlockObjects[0];

        block.CreateBlocksRender(Enumerable.Repeat(1, 16).ToList());
        // The old chunk is checked only after a frame has run, so it need not be gone as soon as
        // the rebuild returns. The mesh is fetched after the rebuild because the chunks are new.
        new Engine.Runtime.FrameDriver(new Engine.Runtime.HeadlessBackend()).Step();
        var mesh = block.BlockObjects[0].GetComponent<MeshFilter>()!.Mesh!;
        var version = mesh.Version;
        block.RePain();

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, block.Transform.ChildCount);
        Assert.Equal(version + 1, mesh.Version);
    }

    [Fact]
    public void A_ray_from_above_hits_the_chunk_over_the_cell_it_points_at()
    {
        var block = View(300, 100);

        // z = 40.2 lies in row 80, and 80 / 33 gives chunk 2. The mask limits the ray to the
        // chunks' layer, and the hit is at y = 0.1, the height of the mesh.
        Assert.True(EnginePhysics.Raycast(new Ray(new Vector3(10.1f, 5, 40.2f), new Vector3(0f, -1f, 0f)), out var hit, layerMask: 1 << Block.ChunkLayer));

        Assert.Same(block.BlockObjects[2], hit.Collider.SceneObject);
        Assert.Equal(0, Vector3.Distance(new Vector3(10.1f, 0.1f, 40.2f), hit.Point), 3);
        Assert.Equal(new Vector3(0.25f, 0, 0.75f), Block.GetVector3Pos(0, 1));
    }
}
