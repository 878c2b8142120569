namespace Desktop.Native;

/// <summary>The activity's content resolver: the settings calls take it as their first argument.</summary>
public sealed class SimulatedContentResolver() : SimulatedJavaObject("android.content.ContentResolver")
{
    protected override object? Invoke(string method, object?[] args) => throw NoSuchMethod(method, args);
}
