namespace Desktop.Native;

/// <summary>An error the simulated Java side raises, named like the Java exception a device would raise.</summary>
public sealed class JavaException(string javaClass, string message) : Exception(javaClass + ": " + message)
{
    public string JavaClass { get; } = javaClass;
}
