namespace Framework.Platform;

/// <summary>
/// The Android Java side as native bridges see it: classes found by their full
/// Java name. A desktop build has none (<see cref="JavaBridge.Current"/> stays empty).
/// </summary>
public interface IJavaBridge
{
    /// <summary>The class of that name; throws when the Java side has no such class.</summary>
    IJavaClass FindClass(string className);
}
