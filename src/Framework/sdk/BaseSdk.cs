namespace OrbSDK;

/// <summary>
/// Base of platform helpers that exist once per process: <see cref="Instance"/>
/// creates the single <typeparamref name="T"/> on first use, under a lock so a
/// first touch from two threads still makes one.
/// </summary>
public abstract class BaseSdk<T> where T : class, new()
{
    private static readonly object _lock = new();
    private static volatile T? instance;

    public static T Instance
    {
        get
        {
            if (instance != null) return instance;
            lock (_lock)
            {
                instance ??= new T();
                return instance;
            }
        }
    }

    public static bool Exists => instance != null;
}
