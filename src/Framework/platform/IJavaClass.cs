namespace Framework.Platform;

/// <summary>A Java class reached through <see cref="IJavaBridge"/>: calls to its static methods.</summary>
public interface IJavaClass
{
    /// <summary>Calls the static method and returns its result; Java errors come back as exceptions.</summary>
    T CallStatic<T>(string method, params object?[] args);
}
