namespace Framework.Platform;

/// <summary>
/// The Android Java side as native bridges see it: classes found by their full
/// Java name, new Java objects, and runnables that Java code can run. A desktop
/// build has none unless the desktop program installs its simulated activity
/// (<see cref="JavaBridge.Current"/>).
/// </summary>
public interface IJavaBridge
{
    /// <summary>The class of that name; throws when the Java side has no such class.</summary>
    IJavaClass FindClass(string className);

    /// <summary>A new object of the class made with the constructor that takes these arguments.</summary>
    IJavaObject New(string className, params object?[] args);

    /// <summary>A java.lang.Runnable whose run() calls <paramref name="run"/> on whichever Java thread runs it.</summary>
    IJavaObject Runnable(Action run);
}
