/*
 * Checks ray casts against box and mesh colliders: which collider is hit, where, at what distance
 * and with which normal. Box and Quad place colliders in the static World, which the constructor
 * resets so that leftovers of another test cannot be hit. Expected values follow from the
 * position, size and scale given in the test. The alias EnginePhysics is needed because inside
 * this namespace the plain name Physics means the namespace, not the class.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using EnginePhysics = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests
{
    public RaycastTests() => World.Reset();

    /// <summary>
    /// The box is centred on its object, so the default size of one reaches 0.5 to either side of
    /// the position.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        return box;
    }

    // A 2 x 2 quad on the x/z plane at height 0.1, made of two triangles.
    private static MeshCollider Quad(Vector3 position)
    {
        var o = new SceneObject("quad");
        o.Transform.LocalPosition = position;
        // The corner lies at the object's origin, so the quad covers 0 to 2 on x and z. Both
        // triangles are wound to face up, which matters for the test that hits them from below.
        var mesh = new Mesh
        {
            Vertices = [new(0, 0.1f, 0), new(2, 0.1f, 0), new(0, 0.1f, 2), new(2, 0.1f, 2)],
            Triangles = [0, 2, 1, 1, 2, 3],
        };
        o.AddComponent<MeshFilter>().Mesh = mesh;
        return o.AddComponent<MeshCollider>();
    }

    [Fact]
    public void A_ray_down_onto_a_box_hits_its_top_face()
    {
        var box = Box("box", new Vector3(0, 0, 0), new Vector3(2, 2, 2));

        Assert.True(EnginePhysics.Raycast(new Ray(new Vector3(0.5f, 10, 0.25f), new Vector3(0f, -1f, 0f)), out var hit));

        Assert.Same(box, hit.Collider);
        Assert.Equal(new Vector3(0.5f, 1, 0.25f), hit.Point);
        Assert.Equal(new Vector3(0f, 1f, 0f), hit.Normal);
        // The top face is at half the height of 2, so a ray from 10 travels 10 - 1 = 9.
        Assert.Equal(9f, hit.Distance, 4);
    }

    [Fact]
    public void The_nearest_of_two_boxes_is_the_hit_and_all_hits_come_nearest_first()
    {
        // The far box is created first, so a result in order of creation would fail.
        var far = Box("far", new Vector3(0, 0, -10));
        var near = Box("near", new Vector3(0, 0, -5));
        var ray = new Ray(Vector3.Zero, -Vector3.UnitZ);

        Assert.True(EnginePhysics.Raycast(ray, out var hit));
        var all = EnginePhysics.RaycastAll(ray);

        Assert.Same(near, hit.Collider);
        Assert.Equal([near, far], all.Select(h => h.Collider));
        // The near faces are half a unit before the centres: 5 - 0.5 and 10 - 0.5.
        Assert.Equal([4.5f, 9.5f], all.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void Max_distance_and_the_layer_mask_leave_colliders_out()
    {
        Box("on layer 9", new Vector3(0, 0, -5), layer: 9);
        var ray = new Ray(Vector3.Zero, -Vector3.UnitZ);

        // The face is 4.5 away, just beyond the limit of 4.
        Assert.False(EnginePhysics.Raycast(ray, out _, maxDistance: 4f));
        // Bit n of the mask stands for layer n, so bit 8 misses a box on layer 9.
        Assert.False(EnginePhysics.Raycast(ray, out _, layerMask: 1 << 8));
        Assert.True(EnginePhysics.Raycast(ray, out _, layerMask: 1 << 9));
    }

    [Fact]
    public void Inactive_objects_and_disabled_colliders_are_not_hit()
    {
        var box = Box("box", new Vector3(0, 0, -5));
        var ray = new Ray(Vector3.Zero, -Vector3.UnitZ);

        box.Enabled = false;
        Assert.False(EnginePhysics.Raycast(ray, out _));
        // Enabled again first, so that the second miss can come only from the inactive object.
        box.Enabled = true;
        box.SceneObject.SetActive(false);
        Assert.False(EnginePhysics.Raycast(ray, out _));
    }

    [Fact]
    public void A_scaled_and_turned_box_is_hit_where_it_is_in_the_world()
    {
        var box = Box("box", new Vector3(10, 0, 0));
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), MathF.PI / 2);

        // Turned a quarter about y, the long side (4) now runs along z.
        Assert.True(EnginePhysics.Raycast(new Ray(new Vector3(10, 0, 10), -Vector3.UnitZ), out var hit));

        // The long side reaches from z -2 to 2, so the ray from 10 travels 8; without the turn it
        // would be 9.5.
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(0, Vector3.Distance(Vector3.UnitZ, hit.Normal), 3);
    }

    /// <summary>
    /// The first two points lie in different triangles, on either side of the diagonal, and the
    /// last two are 0.1 outside the edges.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.9f, 1.9f, true)]
    [InlineData(2.1f, 1.0f, false)]
    [InlineData(-0.1f, 1.0f, false)]
    public void A_mesh_collider_is_hit_on_its_triangles_only(float x, float z, bool hits)
    {
        Quad(new Vector3(0, 0, 0));

        var found = EnginePhysics.Raycast(new Ray(new Vector3(x, 5, z), new Vector3(0f, -1f, 0f)), out var hit);

        Assert.Equal(hits, found);
        if (hits) Assert.Equal(0, Vector3.Distance(new Vector3(x, 0.1f, z), hit.Point), 4);
    }

    [Fact]
    public void A_mesh_collider_follows_its_object_and_is_hit_from_below_too()
    {
        var quad = Quad(new Vector3(0, 0, 5));

        // The quad now covers z 5 to 7. The ray meets it on the diagonal shared by the two
        // triangles, which must not leave a gap.
        Assert.True(EnginePhysics.Raycast(new Ray(new Vector3(1, -5, 6), new Vector3(0f, 1f, 0f)), out var hit));

        Assert.Same(quad, hit.Collider);
        Assert.Equal(0, Vector3.Distance(new Vector3(1, 0.1f, 6), hit.Point), 4);
        // The triangles face up, but the normal is turned toward the side the ray comes from.
        Assert.Equal(new Vector3(0f, -1f, 0f), hit.Normal);
        // This ray passes where the quad would be if its object's position were ignored.
        Assert.False(EnginePhysics.Raycast(new Ray(new Vector3(1, -5, 1), new Vector3(0f, 1f, 0f)), out _));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_box_does_not_hit_it()
    {
        Box("box", Vector3.Zero, new Vector3(4, 4, 4));

        Assert.False(EnginePhysics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
    }
}
