namespace Framework.Platform;

/// <summary>A Java class reached through <see cref="IJavaBridge"/>: its static methods and fields.</summary>
public interface IJavaClass
{
    /// <summary>Calls the static method and returns its result; Java errors come back as exceptions.</summary>
    T CallStatic<T>(string method, params object?[] args);

    /// <summary>The value of the static field; a missing field comes back as an exception.</summary>
    T GetStatic<T>(string field);
}
