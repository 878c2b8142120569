namespace Desktop.Native;

/// <summary>A java.lang.Runnable around host code: run() calls it on the thread that runs the runnable.</summary>
public sealed class SimulatedRunnable(Action run) : SimulatedJavaObject("java.lang.Runnable")
{
    public void Run() => run();

    protected override object? Invoke(string method, object?[] args)
    {
        if (method != "run" || args.Length != 0) throw NoSuchMethod(method, args);
        run();
        return null;
    }
}
