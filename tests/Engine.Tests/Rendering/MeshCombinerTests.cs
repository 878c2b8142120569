/*
 * Checks that static meshes are merged per material into new objects under a root. Three parts
 * with two materials go in, and the test reads the names, vertices, indices, parent and bounds of
 * the results. World is static and is reset before and after the test, so no parts are left for
 * others.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshCombinerTests : IDisposable
{
    public MeshCombinerTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>
    /// One mesh serves all parts, so differences in the merged vertices come from the part
    /// positions alone.
    /// </summary>
    private static readonly Mesh Triangle = new() { Vertices = [Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, 0f)], Triangles = [0, 1, 2] };

    private static MeshRenderer Part(SceneObject parent, Vector3 at, Material material)
    {
        var o = new SceneObject("part");
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().Mesh = Triangle;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void Meshes_of_one_material_become_one_mesh_in_the_roots_space_and_their_own_renderers_switch_off()
    {
        var root = new SceneObject("root");
        // The root is moved off the origin so that its own space and world space give different
        // numbers.
        root.Transform.LocalPosition = new Vector3(10, 0, 0);
        var stone = new Material((Shader?)null, "stone");
        var grass = new Material((Shader?)null, "grass");
        var a = Part(root, new Vector3(0, 0, 0), stone);
        var b = Part(root, new Vector3(0, 5, 0), stone);
        var c = Part(root, new Vector3(3, 0, 0), grass);

        var batches = MeshCombiner.CombineStatic([a.SceneObject, b.SceneObject, c.SceneObject], root);

        Assert.Equal(["Combined Mesh (stone)", "Combined Mesh (grass)"], batches.Select(x => x.Name));
        var mesh = batches[0].GetComponent<MeshFilter>()!.Mesh!;
        // The second part's vertices are raised by its 5 on y. The root's 10 must not appear,
        // because the batch hangs under the root and would otherwise be moved twice.
        Assert.Equal([Vector3.Zero, Vector3.UnitX, new Vector3(0f, 1f, 0f), new(0, 5, 0), new(1, 5, 0), new(0, 6, 0)], mesh.Vertices);
        // The second triangle's indices are shifted by the three vertices placed before it.
        Assert.Equal([0, 1, 2, 3, 4, 5], mesh.Triangles);
        Assert.Same(stone, batches[0].GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(root.Transform, batches[0].Transform.Parent);
        // The parts must stop drawing, or they would show together with the merged mesh.
        Assert.False(a.Enabled || b.Enabled || c.Enabled);
        // In the world the grass part starts at 10 + 3 = 13, and taking its 3 away leaves the
        // root's position.
        Assert.Equal(new Vector3(10, 0, 0), batches[1].GetComponent<MeshRenderer>()!.Bounds.Min - new Vector3(3, 0, 0));
    }
}
