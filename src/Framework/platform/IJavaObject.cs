namespace Framework.Platform;

/// <summary>A Java object reached through <see cref="IJavaBridge"/>: calls to its methods and its fields.</summary>
public interface IJavaObject
{
    /// <summary>Calls the method and returns its result; Java errors come back as exceptions.</summary>
    T Call<T>(string method, params object?[] args);

    /// <summary>Calls a method whose result is not used.</summary>
    void Call(string method, params object?[] args);

    T Get<T>(string field);

    void Set<T>(string field, T value);
}
