namespace Framework.Host;

/// <summary>
/// A plain object created on first use of <see cref="Instance"/>, under a creation
/// lock so a first touch from another thread is safe too.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static readonly object _lock = new();
    private static T? instance;

    protected Singleton() => Init();

    /// <summary>Called from the constructor of every instance; empty in the base.</summary>
    protected virtual void Init() { }

    public static T Instance
    {
        get
        {
            if (instance != null) return instance;
            lock (_lock)
            {
                // A constructor that throws leaves the instance empty and the error to the caller.
                instance ??= new T();
                return instance;
            }
        }
    }

    public static bool Exists => instance != null;
}
