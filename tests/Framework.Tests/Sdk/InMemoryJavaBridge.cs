using Engine.Core;
using Framework.Platform;

namespace Framework.Tests.Sdk;

/// <summary>
/// A Java side in memory: one SDK bridge class that records its static calls,
/// answers from a table, and sends callback messages to the target that
/// "setCallbackDefault" named, from another thread as a native SDK does.
/// </summary>
internal sealed class InMemoryJavaBridge(string className) : IJavaBridge, IJavaClass
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<string, string> Answers = new();
    public readonly HashSet<string> Supported = new();
    public string? FailingApi;
    private (string Method, string Object)? _target;

    public IJavaClass FindClass(string name) =>
        name == className ? this : throw new InvalidOperationException("java.lang.ClassNotFoundException: " + name);

    public IJavaObject New(string name, params object?[] args) => throw new InvalidOperationException("java.lang.ClassNotFoundException: " + name);

    public IJavaObject Runnable(Action run) => throw new NotSupportedException("the SDK bridge takes no runnables");

    public T GetStatic<T>(string field) => throw new InvalidOperationException("java.lang.NoSuchFieldError: " + field);

    public T CallStatic<T>(string method, params object?[] args)
    {
        Calls.Add(method + "(" + string.Join(",", args) + ")");
        if (args.Length > 0 && Equals(args[0], FailingApi)) throw new InvalidOperationException("java.lang.RuntimeException: bridge failed");
        object? result = method switch
        {
            "invoke" => Answers.GetValueOrDefault((string)args[0]!),
            "isSupport" => Supported.Contains((string)args[0]!),
            "setCallbackDefault" => SetTarget((string)args[0]!, (string)args[1]!),
            _ => throw new InvalidOperationException("java.lang.NoSuchMethodError: " + method),
        };
        return (T)result!;
    }

    private bool SetTarget(string method, string objectName)
    {
        _target = (method, objectName);
        return true;
    }

    /// <summary>Sends a callback message from a worker thread; it reaches the scene on the next frame step.</summary>
    public void SendFromWorker(string message)
    {
        var (method, objectName) = _target ?? throw new InvalidOperationException("no callback target registered");
        var worker = new Thread(() => World.Post(() => SceneObject.Find(objectName)?.SendMessage(method, message)));
        worker.Start();
        worker.Join();
    }
}
