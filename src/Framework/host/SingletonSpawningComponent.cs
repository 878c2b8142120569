using Engine.Core;
using Engine.Platform;

namespace Framework.Host;

/// <summary>
/// A component that makes its own scene object ("Singleton " + the type's full
/// name, kept across scene loads) on first use of <see cref="Instance"/>. After
/// the quit event it spawns nothing.
/// </summary>
public abstract class SingletonSpawningComponent<T> : Component where T : SingletonSpawningComponent<T>, new()
{
    private static T? uniqueInstance;
    private static bool applicationQuitting;

    static SingletonSpawningComponent() => World.Restarted += () =>
    {
        applicationQuitting = false;
        Exists = false;
        uniqueInstance = null;
    };

    public static bool Exists { get; private set; }

    public static T? Instance
    {
        get
        {
            if (Exists) return uniqueInstance;
            if (applicationQuitting || !AppInfo.IsPlaying || !World.IsRunning) return null;
            var holder = new SceneObject("Singleton " + typeof(T).FullName);
            var component = holder.AddComponent<T>();
            uniqueInstance = component;
            SceneObject.KeepAlive(holder);
            Exists = true;
            return component;
        }
    }

    protected override void OnCreate()
    {
        if (uniqueInstance == null) uniqueInstance = (T)this;
        else if (uniqueInstance != this) throw SingletonNames.Duplicate(typeof(T));
    }

    protected override void OnQuit() => applicationQuitting = true;

    protected override void OnDestroyed()
    {
        if (uniqueInstance != this) return;
        Exists = false;
        uniqueInstance = null;
    }
}
