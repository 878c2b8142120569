/*
 * Checks particle emission over time by stepping frames of a fixed 0.1 s and reading the count,
 * clock and bounds. Emitter sets up a system on an inactive object and then activates it, which
 * starts playback, and Frames moves time on. The static World is reset before and after a test, so
 * a system left by one test is not stepped in another.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly FrameDriver _driver;

    public ParticleSystemTests()
    {
        World.Reset();
        _driver = new FrameDriver(new HeadlessBackend(0.1f));
    }

    public void Dispose() => World.Reset();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _driver.Step();
    }

    private static ParticleSystem Emitter(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("fx");
        // Kept inactive during setup, so that playback begins with the chosen values and not with
        // the defaults.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        setup(ps);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void Emission_waits_for_the_start_delay_and_ends_with_the_duration_when_not_looping()
    {
        var ps = Emitter(p =>
        {
            p.Duration = 1f;
            p.StartDelay = 0.5f;
            p.Looping = false;
            p.EmissionRate = 10f;
            p.StartLifetime = 0.5f;
        });

        Frames(5); // 0.5 s of delay
        Assert.Equal(0, ps.ParticleCount);
        // Waiting for the delay already counts as playing, although nothing has been emitted.
        Assert.True(ps.IsPlaying);
        Frames(10);
        // Ten more frames make one second; the clock leaves out the delay, or it would show 1.5.
        Assert.Equal(1f, ps.Time, 3);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.ParticleCount > 0);
        // The last particles live 0.5 s, so 0.6 s without emission clears them, and only then does
        // playback end.
        Frames(6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Playback_speed_scales_its_time_and_a_loop_wraps_its_cycle()
    {
        var ps = Emitter(p =>
        {
            p.Duration = 1f;
            p.PlaybackSpeed = 2f;
            p.EmissionRate = 5f;
            p.StartLifetime = 10f;
        });

        Frames(6); // 1.2 s of its time
        // Six frames at double speed make 1.2 s, and the loop of 1 s wraps this to 0.2.
        Assert.Equal(0.2f, ps.Time, 3);
        // 1.2 s at 5 per second gives 6, and the long lifetime keeps them all alive.
        Assert.Equal(6, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Hiding_and_showing_the_object_plays_it_again_from_the_start_and_particles_rise_along_its_up_axis()
    {
        var ps = Emitter(p =>
        {
            p.StartDelay = 0.3f;
            p.Spread = 0f;
            p.EmissionRate = 10f;
            p.StartLifetime = 5f;
        });
        // Of the 0.8 s, 0.3 s is delay, which leaves half a second for particles to appear and
        // rise.
        Frames(8);
        Assert.True(ps.ParticleCount > 0);
        Assert.True(ps.Bounds.Max.Y > 0.2f);
        // With no spread the particles go straight up, so the bounds stay centred on x.
        Assert.Equal(0f, ps.Bounds.Center.X, 3);

        ps.SceneObject.SetActive(false);
        ps.SceneObject.SetActive(true);

        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0f, ps.Time);
        // 0.2 s is shorter than the delay, so a count of zero shows that the delay runs again
        // after the restart.
        Frames(2);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_live_particles_never_pass_the_cap()
    {
        var ps = Emitter(p =>
        {
            p.MaxParticles = 5000;
            p.EmissionRate = 100_000f;
            p.StartLifetime = 10f;
        });
        Frames(3);
        // The rate alone would give 10,000 particles a frame and none die in this time, so only
        // the fixed cap can hold the count here, whatever MaxParticles asks for.
        Assert.Equal(ParticleSystem.MaxParticlesCap, ps.ParticleCount);
    }
}
