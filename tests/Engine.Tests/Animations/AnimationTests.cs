/*
 * Checks that clips move a scene object by stepping a FrameDriver over a headless backend, with no
 * window and no real time. Each step advances 0.25 seconds, and Slide moves x from 0 to 4 in one
 * second, so a step at normal speed is worth one unit. The scene world is static state, so it is
 * reset before and after each test.
 */
using System.Numerics;
using Engine.Animations;
using Engine.Core;
using Engine.Runtime;

namespace Engine.Tests.Animations;

public sealed class AnimationTests : IDisposable
{
    private readonly FrameDriver _driver;

    public AnimationTests()
    {
        World.Reset();
        _driver = new FrameDriver(new HeadlessBackend(0.25f));
    }

    public void Dispose() => World.Reset();

    private static AnimationClip Slide() => new("slide", 1f, keys:
    [
        new TransformKey(0f, Vector3.Zero, Quaternion.Identity, Vector3.One),
        new TransformKey(1f, new Vector3(4, 0, 0), Quaternion.Identity, Vector3.One),
    ]);

    [Fact]
    public void A_clip_moves_its_object_between_keys_and_stops_at_its_end_and_an_enable_plays_it_again()
    {
        var o = new SceneObject("mover");
        // The object stays inactive until the clip is added, so that activating it starts playback
        // with the clip in place.
        o.SetActive(false);
        var animation = o.AddComponent<Animation>();
        animation.AddClip(Slide());
        o.SetActive(true);

        _driver.Step();
        _driver.Step();
        // Two steps make 0.5 seconds, halfway between the keys. The four steps after that reach
        // 1.5 seconds, past the end, and the object must rest on the last key.
        Assert.Equal(new Vector3(2, 0, 0), o.Transform.LocalPosition);
        for (var i = 0; i < 4; i++) _driver.Step();
        Assert.Equal(new Vector3(4, 0, 0), o.Transform.LocalPosition);
        Assert.False(animation.IsPlaying);

        o.SetActive(false);
        o.SetActive(true);
        Assert.True(animation.IsPlaying);
        // No step has run since the object was enabled, so enabling itself must rewind and apply
        // the first key.
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        Assert.Equal(1f, animation["slide"]!.Length);
    }

    [Fact]
    public void An_animator_loops_its_controllers_first_clip_at_its_speed()
    {
        var o = new SceneObject("looper");
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimatorController("c", [Slide()]);
        animator.Speed = 2f;

        for (var i = 0; i < 3; i++) _driver.Step();

        // Three steps of 0.25 seconds at speed 2 make 1.5 seconds, which wraps to 0.5 in a clip of
        // one second.
        Assert.Equal(0.5f, animator.Time, 3);
        Assert.Equal(new Vector3(2, 0, 0), o.Transform.LocalPosition);
    }
}
