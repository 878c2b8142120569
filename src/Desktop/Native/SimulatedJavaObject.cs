using Framework.Platform;

namespace Desktop.Native;

/// <summary>
/// Base of the simulated Java objects: method calls go to <see cref="Invoke"/>, and a method or field the
/// object does not have raises what Java would (NoSuchMethodError, NoSuchFieldError).
/// </summary>
public abstract class SimulatedJavaObject(string javaClass) : IJavaObject
{
    public string JavaClass { get; } = javaClass;

    public T Call<T>(string method, params object?[] args) => (T)Invoke(method, args)!;

    public void Call(string method, params object?[] args) => Invoke(method, args);

    public virtual T Get<T>(string field) => throw NoSuchField(field);

    public virtual void Set<T>(string field, T value) => throw NoSuchField(field);

    /// <summary>Runs the method; unknown methods end in <see cref="NoSuchMethod"/>.</summary>
    protected abstract object? Invoke(string method, object?[] args);

    protected Exception NoSuchMethod(string method, object?[] args) =>
        new JavaException("java.lang.NoSuchMethodError", $"{JavaClass}.{method} with {args.Length} argument(s)");

    protected Exception NoSuchField(string field) => new JavaException("java.lang.NoSuchFieldError", JavaClass + "." + field);

    /// <summary>The argument at <paramref name="index"/> when the call has exactly <paramref name="count"/> of the right type.</summary>
    protected static T Arg<T>(object?[] args, int count, int index, string method)
    {
        if (args.Length != count || args[index] is not T value)
            throw new JavaException("java.lang.IllegalArgumentException", $"{method} takes {count} argument(s); argument {index + 1} must be {typeof(T).Name}");
        return value;
    }
}
