/*
 * Covers the object tree: lookup by path and name, cloning, scene loads, composed positions and
 * destruction. The tests build small trees, mostly through Child, and read the results back from
 * the objects. World is static, so the constructor resets it to keep objects of one test out of
 * the name searches of the next. Only the scene load needs a frame step before its result is
 * checked.
 */
using System.Numerics;
using Engine.Core;
using Engine.Runtime;

namespace Engine.Tests.Core;

public sealed class SceneObjectTests
{
    public SceneObjectTests() => World.Reset();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// Empty segments are skipped, so a double slash changes nothing and an empty path gives the
    /// starting object itself. The last case is null because a bare name matches a direct child
    /// only, and the button is a grandchild.
    /// </summary>
    [Theory]
    [InlineData("Panel/btn_okcr", "btn_okcr")]
    [InlineData("Panel//btn_okcr", "btn_okcr")]
    [InlineData("", "Canvas")]
    [InlineData("Panel/missing", null)]
    [InlineData("btn_okcr", null)]
    public void Descendants_are_found_by_slash_path(string path, string? expected)
    {
        var canvas = new SceneObject("Canvas");
        Child(Child(canvas, "Panel"), "btn_okcr");
        Assert.Equal(expected, canvas.Transform.Find(path)?.SceneObject.Name);
    }

    [Fact]
    public void Find_by_name_skips_inactive_objects_and_find_by_path_starts_at_a_root()
    {
        var root = new SceneObject("Root");
        var hidden = Child(root, "Hidden");
        hidden.SetActive(false);
        Child(root, "Shown");

        // The search by name passes over the inactive object, while the full path from the root
        // still reaches it.
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Equal("Shown", SceneObject.Find("Shown")?.Name);
        Assert.Same(hidden, SceneObject.FindByPath("/Root/Hidden"));
    }

    [Fact]
    public void A_clone_copies_the_tree_names_it_and_points_inner_references_at_the_copies()
    {
        var template = new SceneObject("Item") { Layer = Layers.UI };
        var icon = Child(template, "Icon");
        icon.Transform.LocalPosition = new Vector3(3, 4, 0);
        var link = template.AddComponent<Link>();
        // One reference points inside the cloned tree and one outside it, because the two must be
        // treated differently.
        link.Target = icon.Transform;
        link.Outside = new SceneObject("Elsewhere");

        var copy = SceneObject.Clone(template);

        Assert.Equal("Item(Clone)", copy.Name);
        Assert.Equal(Layers.UI, copy.Layer);
        var copiedIcon = copy.Transform.Find("Icon")!;
        Assert.Equal(new Vector3(3, 4, 0), copiedIcon.LocalPosition);
        var copiedLink = copy.GetComponent<Link>()!;
        // The inner reference has to move to the copied icon, or a change made through the copy
        // would alter the template; the outer one has no copy and stays the same object.
        Assert.Same(copiedIcon, copiedLink.Target);
        Assert.Same(link.Outside, copiedLink.Outside);
        // The copy starts from the template's field values and is created once more.
        Assert.Equal(link.CreateCount + 1, copiedLink.CreateCount);
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_and_the_others_are_destroyed()
    {
        var driver = new FrameDriver(new HeadlessBackend());
        var kept = new SceneObject("Kept");
        SceneObject.KeepAlive(kept);
        var plain = new SceneObject("Plain");

        // The new scene is given as a builder function, and the outcome is checked after the next
        // frame step.
        World.LoadScene(() => new SceneObject("Next"));
        driver.Step();

        Assert.False(kept.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.NotNull(SceneObject.Find("Next"));
    }

    [Fact]
    public void World_position_composes_the_parents()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Child(parent, "c");
        child.Transform.LocalPosition = new Vector3(1, 1, 0);

        // The parent scales first and then moves: x is 10 + 2 * 1 = 12 and y is 0 + 2 * 1 = 2.
        Assert.Equal(new Vector3(12, 2, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(0, 0, 0);
        // Setting the world position runs the same sum backwards: (0 - 10) / 2 = -5 on x.
        Assert.Equal(new Vector3(-5, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Destroying_an_object_immediately_takes_it_and_its_children_out_before_the_call_returns()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);

        // No frame is stepped in this test, so the assertions see only what the call itself has
        // done.
        SceneObject.DestroyImmediately(child);

        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        // The parent must lose the child from its list as well, or it would keep a destroyed
        // object.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(parent.IsDestroyed);
    }

    private sealed class Link : Component
    {
        public Transform? Target;
        public SceneObject? Outside;
        public int CreateCount;

        /// <summary>
        /// Counts on top of the copied field value, so a template at 1 gives a clone at 2.
        /// </summary>
        protected internal override void OnCreate() => CreateCount++;
    }
}
