/*
 * Tests the three singleton bases: a component that registers itself, a component that spawns its
 * own object on first access, and a plain class created on demand. Small private subclasses give
 * each base a type of its own to register. The tests go through duplicate creation, destruction,
 * application quit and access from several threads.
 */
using Engine.Core;
using Engine.Diagnostics;
using Framework.Diag;
using Framework.Host;

namespace Framework.Tests.Host;

public sealed class SingletonTests : HostFixture
{
    private sealed class Panel : SingletonComponent<Panel>;

    private sealed class Spawned : SingletonSpawningComponent<Spawned>;

    private sealed class Plain : Singleton<Plain>
    {
        /// <summary>
        /// Counts runs of Init, so a second construction or initialisation would show as a number
        /// above 1.
        /// </summary>
        public int InitCount;
        protected override void Init() => InitCount++;
    }

    [Fact]
    public void A_clone_suffix_is_left_out_of_the_panel_log_line()
    {
        var lines = new List<string>();
        void Listen(ConsoleChannel c, string text, string _) => lines.Add(text);
        EngineConsole.LineWritten += Listen;
        // The panel line is written only with this switch on. Both the switch and the listener are
        // static state, so the finally block undoes them even if adding the component throws.
        Log.IsGmShowLog = true;
        try
        {
            new SceneObject("MainController(Clone)").AddComponent<Panel>();
        }
        finally
        {
            Log.IsGmShowLog = false;
            EngineConsole.LineWritten -= Listen;
        }
        Assert.Contains(lines, l => l.EndsWith("#这个是panelMainController", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_instance_raises_and_the_first_stays_registered()
    {
        var first = new SceneObject("a").AddComponent<Panel>();
        // The exception comes out of AddComponent, and the earlier instance keeps the
        // registration.
        var error = Assert.Throws<InvalidOperationException>(() => new SceneObject("b").AddComponent<Panel>());
        Assert.Equal($"Cannot have two instances of a SingletonComponent: {typeof(Panel).FullName}.", error.Message);
        Assert.Same(first, Panel.Instance);
    }

    [Fact]
    public void Destroying_the_registered_one_clears_it_and_a_new_one_registers()
    {
        var first = new SceneObject("a").AddComponent<Panel>();
        SceneObject.Destroy(first.SceneObject);
        // The check follows a frame step, by which time the destruction has cleared the
        // registration.
        Frames(1);
        Assert.False(Panel.Exists);

        var second = new SceneObject("b").AddComponent<Panel>();
        Assert.Same(second, Panel.Instance);
        Assert.True(Panel.Active);
    }

    [Fact]
    public void DestroyImmediate_of_an_unregistered_one_leaves_the_registration_but_destroys_its_object()
    {
        var registered = new SceneObject("a").AddComponent<Panel>();
        var other = new SceneObject("b");
        Panel? stray = null;
        // AddComponent throws for the duplicate, but the component is already attached, so
        // GetComponent can still fetch it. That is how the test gets hold of an unregistered
        // instance.
        try { stray = other.AddComponent<Panel>(); } catch (InvalidOperationException) { stray = other.GetComponent<Panel>(); }

        stray!.DestroyImmediate();
        Frames(1);

        Assert.True(other.IsDestroyed);
        // Destroying the stray must clear the registration only if it is the registered one, so
        // the first panel stays in place.
        Assert.Same(registered, Panel.Instance);
        Assert.True(Panel.Exists);
    }

    [Fact]
    public void The_spawning_singleton_makes_one_kept_object_and_none_after_quit()
    {
        var a = Spawned.Instance;
        var b = Spawned.Instance;
        Assert.Same(a, b);
        Assert.Single(World.RootTransforms, t => t.SceneObject.Name == "Singleton " + typeof(Spawned).FullName);
        Assert.True(a!.SceneObject.KeepAcrossLoads);

        Driver.Quit();
        // After quit the getter returns null instead of spawning again, which would leave a new
        // object in a world being torn down.
        Assert.Null(Spawned.Instance);
        Assert.Empty(World.RootTransforms);
    }

    [Fact]
    public void The_plain_singleton_is_created_once_even_when_first_touched_from_many_threads()
    {
        var seen = new Plain[16];
        // Sixteen iterations race for the first access. Each must see the same object, and Init
        // must have run exactly once.
        Parallel.For(0, seen.Length, i => seen[i] = Plain.Instance);
        Assert.All(seen, p => Assert.Same(Plain.Instance, p));
        Assert.Equal(1, Plain.Instance.InitCount);
    }
}
