/*
 * Measures the managed memory that a running scene allocates per frame and expects exactly zero.
 * The test builds the world, steps it 200 times to settle, then compares the thread's allocation
 * counter before and after 100 more steps. Spinner and the endless routine give every one of those
 * steps real work to do.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Runtime;

/// <summary>
/// A steady frame step of a world with nested objects, frame hooks, a routine, sprites, a label,
/// a camera with a mesh, and a canvas with images and text allocates no managed memory.
/// </summary>
public class FrameAllocationTests
{
    private sealed class Spinner : Component
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;

        /// <summary>
        /// Moves its object each frame, so transforms keep changing during the measurement; the
        /// parent's own Spinner shifts all the children too.
        /// </summary>
        protected internal override void OnLateFrame() => Transform.LocalPosition += new Vector3(0.001f, 0, 0);
    }

    [Fact]
    public void A_steady_frame_step_allocates_nothing()
    {
        var scene = new UIScene();
        var texture = Texture.Solid(8, 8, Color.White, "white");
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var parent = new SceneObject("parent");
        for (var i = 0; i < 20; i++)
        {
            var child = new SceneObject("child" + i);
            child.Transform.SetParent(parent.Transform, false);
            child.AddComponent<Spinner>();
            child.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole(texture);
            // Boxes 8 wide placed 10 apart leave a gap of 2, so the images do not overlap.
            var image = UIScene.Box(scene.Canvas.Transform, "image" + i, new Vector2(i * 10, 0), new Vector2(8, 8)).SceneObject.AddComponent<UIImage>();
            image.Sprite = Sprite.Whole(texture);
        }
        var label = new SceneObject("label").AddComponent<Label>();
        label.Font = TestFont.Game;
        label.Text = "two\nlines";
        var text = UIScene.Box(scene.Canvas.Transform, "text", new Vector2(0, 100), new Vector2(200, 40)).SceneObject.AddComponent<UIText>();
        text.Font = TestFont.Game;
        text.Text = "steady text";
        var mesh = new SceneObject("mesh");
        mesh.AddComponent<MeshFilter>().Mesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], Triangles = [0, 1, 2] };
        mesh.AddComponent<MeshRenderer>();
        parent.AddComponent<Spinner>().StartRoutine(Forever());
        // One-time costs such as compiling methods and growing buffers must fall before the first
        // reading, or they would count as frame allocations.
        scene.Steps(200);

        // This counter covers the current thread only, so allocations on other threads do not
        // show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Steps(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 200 warm-up and 100 measured steps make 300, which proves that the hooks ran and the
        // zero is not that of an idle world.
        Assert.True(parent.GetComponent<Spinner>()!.Frames >= 300);
    }

    /// <summary>
    /// Yielding null boxes nothing, so resuming the routine adds no allocation of its own.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
