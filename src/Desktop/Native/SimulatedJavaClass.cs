using Framework.Platform;

namespace Desktop.Native;

/// <summary>A simulated Java class: its static methods and fields answered by the given functions, which throw for unknown names.</summary>
public sealed class SimulatedJavaClass(string name, Func<string, object?[], object?> calls, Func<string, object?> fields) : IJavaClass
{
    public string Name { get; } = name;

    public T CallStatic<T>(string method, params object?[] args) => (T)calls(method, args)!;

    public T GetStatic<T>(string field) => (T)fields(field)!;

    public static Exception NoSuchMethod(string className, string method) =>
        new JavaException("java.lang.NoSuchMethodError", className + "." + method);

    public static Exception NoSuchField(string className, string field) =>
        new JavaException("java.lang.NoSuchFieldError", className + "." + field);
}
