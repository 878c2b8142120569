using Engine.Core;
using Framework.Diag;

namespace Framework.Host;

/// <summary>
/// A component that registers itself as the one instance of T when the engine
/// creates it. A second one raises an error in its creation step; the first
/// stays registered. Derived classes that have creation or destruction steps
/// of their own call these first.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static T? uniqueInstance;
    private Transform? _t;

    public static T? Instance => uniqueInstance;

    public static bool Exists { get; private set; }

    /// <summary>Registered, its object alive and active in the hierarchy.</summary>
    public static bool Active => Exists && uniqueInstance is { } u && !u.SceneObject.IsDestroyed && u.SceneObject.ActiveInHierarchy;

    public Transform CachedTransform
    {
        get
        {
            if (_t == null || _t.SceneObject.IsDestroyed) _t = Transform;
            return _t;
        }
    }

    protected override void OnCreate()
    {
        if (uniqueInstance == null)
        {
            uniqueInstance = (T)this;
            Exists = true;
        }
        else if (uniqueInstance != this)
        {
            throw SingletonNames.Duplicate(typeof(T));
        }
        Log.Debug($"这个是panel{SingletonNames.Plain(SceneObject)}");
    }

    protected override void OnDestroyed()
    {
        if (uniqueInstance == this)
        {
            Exists = false;
            uniqueInstance = null;
        }
        Log.Debug($"关闭是panel{SingletonNames.Plain(SceneObject)}");
    }

    /// <summary>Gives up the registration at once and destroys the object at the end of the frame.</summary>
    public void DestroyImmediate()
    {
        if (uniqueInstance == this)
        {
            Exists = false;
            uniqueInstance = null;
        }
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>The U component of the descendant at the slash path, or null when there is none.</summary>
    public U? GetComponent<U>(string path) where U : class => CachedTransform.Find(path)?.SceneObject.GetComponent<U>();

    /// <summary>The U component of this object, added first when it has none.</summary>
    public U AddComponent<U>() where U : Component, new() => SceneObject.GetOrAddComponent<U>();
}
