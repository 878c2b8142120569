using Engine.Diagnostics;

namespace Desktop.Native;

/// <summary>
/// The activity the game runs in on the simulated device. It answers the Java calls the framework makes:
/// its content resolver, window, package name, "runOnUiThread", "startActivity" of the write-settings
/// permission screen (which, standing in for the user, grants the permission), and "CallAndroidFunc",
/// which records what the scripts send. Every call is recorded (the last <see cref="RecordCap"/>),
/// also calls of methods the activity does not have, which then raise NoSuchMethodError as on a device.
/// </summary>
public sealed class SimulatedActivity : SimulatedJavaObject
{
    public const string ClassName = Framework.Platform.AndroidPlayer.ClassName;
    public const string PackageName = "org.rpgclient.desktop";
    public const string ManageWriteSettings = "android.settings.action.MANAGE_WRITE_SETTINGS";
    public const int RecordCap = 256;

    private readonly SimulatedUiThread _uiThread;
    private readonly SimulatedSystemSettings _settings;
    private readonly SimulatedContentResolver _resolver = new();
    private readonly Queue<JavaCall> _calls = new();
    private readonly Queue<string> _received = new();
    private readonly Queue<SimulatedIntent> _started = new();

    public SimulatedActivity(SimulatedUiThread uiThread, SimulatedSystemSettings settings) : base(ClassName)
    {
        _uiThread = uiThread;
        _settings = settings;
        Window = new SimulatedWindow(uiThread);
    }

    public SimulatedWindow Window { get; }

    /// <summary>Whether the permission screen grants the permission when it opens (a user who taps "allow").</summary>
    public bool PermissionScreenGrants { get; set; } = true;

    /// <summary>Every call made on the activity, oldest first.</summary>
    public IReadOnlyList<JavaCall> Calls => Snapshot(_calls);

    /// <summary>The texts the scripts sent with "CallAndroidFunc", oldest first.</summary>
    public IReadOnlyList<string> Received => Snapshot(_received);

    /// <summary>The intents started, oldest first.</summary>
    public IReadOnlyList<SimulatedIntent> Started => Snapshot(_started);

    protected override object? Invoke(string method, object?[] args)
    {
        Record(_calls, new JavaCall(method, [.. args]));
        switch (method)
        {
            case "getContentResolver" when args.Length == 0:
                return _resolver;
            case "getWindow" when args.Length == 0:
                return Window;
            case "getPackageName" when args.Length == 0:
                return PackageName;
            case "runOnUiThread":
                _uiThread.Post(Arg<SimulatedRunnable>(args, 1, 0, method));
                return null;
            case "startActivity":
                StartActivity(Arg<SimulatedIntent>(args, 1, 0, method));
                return null;
            case "CallAndroidFunc":
                var text = Arg<string>(args, 1, 0, method);
                Record(_received, text);
                EngineConsole.Log("ANDROID: CallAndroidFunc " + text);
                return null;
            default:
                throw NoSuchMethod(method, args);
        }
    }

    private void StartActivity(SimulatedIntent intent)
    {
        if (intent.Action != ManageWriteSettings || intent.Data?.Text != "package:" + PackageName)
            throw new JavaException("android.content.ActivityNotFoundException", $"no activity handles {intent.Action} {intent.Data}");
        Record(_started, intent);
        if (PermissionScreenGrants) _settings.CanWrite = true;
        EngineConsole.Log("ANDROID: the write-settings permission screen opened for " + intent.Data.Text +
                          (PermissionScreenGrants ? "; the permission is granted" : "; the permission is refused"));
    }

    private static void Record<T>(Queue<T> queue, T item)
    {
        lock (queue)
        {
            if (queue.Count == RecordCap) queue.Dequeue();
            queue.Enqueue(item);
        }
    }

    private static List<T> Snapshot<T>(Queue<T> queue)
    {
        lock (queue) return [.. queue];
    }
}
