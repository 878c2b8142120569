/*
 * Builds the "effects" scene from the catalogue on a headless backend, runs three frames and
 * checks that its effects are present and at work. It looks at the component types in the world,
 * the image passes the backend recorded, one material's render queue and the live sounds. The
 * world is reset before and after, because the scene fills it.
 */
using Desktop.Scenes;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Framework.Effects;

namespace Desktop.Tests.Scenes;

public sealed class EffectsSceneTests : IDisposable
{
    public EffectsSceneTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Fact]
    public void The_effects_page_shows_every_effect_component_with_the_bloom_on_one_camera_and_the_ambience_playing()
    {
        var backend = new HeadlessBackend(1f / 60f, 1280, 720);
        var driver = new FrameDriver(backend);
        var scene = Assert.IsType<EffectsScene>(SceneCatalog.Find("effects"));
        scene.Build();
        for (var i = 0; i < 3; i++) driver.Step();

        Type[] kinds = [typeof(EffectRotation), typeof(EffectUV), typeof(FloatingObj), typeof(EffectDelay), typeof(RenderCirculateActive),
            typeof(StaticBatching), typeof(RenderQueueModifier), typeof(ParticleSystem)];
        // Inactive objects are searched too, so an effect counts even if its object is switched
        // off at this frame. Types are matched exactly; a subclass would not count.
        var present = World.RootTransforms.SelectMany(t => t.SceneObject.GetComponentsInChildren<Component>(includeInactive: true)).Select(c => c.GetType()).ToHashSet();
        Assert.All(kinds, k => Assert.Contains(k, present));

        Assert.NotNull(scene.Bloom!._matScreenBloom);
        // Passes without a material are left out of the count, so these three are the ones that
        // process the picture.
        Assert.Equal(3, backend.ImagePasses.Count(p => p.Material != null));
        Assert.Equal(3001, SceneObject.Find("OverPanel")!.GetComponent<MeshRenderer>()!.SharedMaterial!.RenderQueue);
        Assert.Contains(AudioSystem.LiveInstances, x => x.Event.Path == "event:/world/ambience" && x.State == AudioPlayState.Playing);
    }
}
