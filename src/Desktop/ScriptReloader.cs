using System.Diagnostics;
using Engine.Core;
using Engine.Diagnostics;
using Framework.Host;
using Framework.Resources;

namespace Desktop;

/// <summary>
/// Development aid for <c>--scripts DIR</c>: when a ".lua" file in DIR changes,
/// the running game is ended (its "ondestroy" and "DestroyGame", the virtual
/// machine disposed, every object the game made destroyed) and started afresh
/// from the folder in a new virtual machine, so a scripter sees a change in
/// about a second. Changes are gathered until the folder has been quiet for
/// <see cref="QuietTime"/>, since an editor's save is often several writes.
/// </summary>
public sealed class ScriptReloader : Component
{
    public const string ObjectName = "ScriptReloader";
    private static readonly TimeSpan QuietTime = TimeSpan.FromMilliseconds(250);

    private readonly Stopwatch _sinceChange = new();
    private readonly object _lock = new();
    private FileSystemWatcher? _watcher;
    private string _folder = "";
    private bool _changed;
    private HashSet<SceneObject>? _hostObjects;
    private bool _restartNextFrame;

    /// <summary>Times the game was started afresh.</summary>
    public int Reloads { get; private set; }

    /// <summary>Watches <paramref name="folder"/> for the rest of the run.</summary>
    public static ScriptReloader Watch(string folder)
    {
        var root = new SceneObject(ObjectName);
        SceneObject.KeepAlive(root);
        var reloader = root.AddComponent<ScriptReloader>();
        reloader.Start(Path.GetFullPath(folder));
        return reloader;
    }

    private void Start(string folder)
    {
        _folder = folder;
        _watcher = new FileSystemWatcher(folder, "*.lua") { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
        _watcher.Changed += OnFileEvent;
        _watcher.Created += OnFileEvent;
        _watcher.Deleted += OnFileEvent;
        _watcher.Renamed += OnFileEvent;
        _watcher.EnableRaisingEvents = true;
    }

    // On a thread of the file watcher.
    private void OnFileEvent(object sender, FileSystemEventArgs e)
    {
        lock (_lock)
        {
            _changed = true;
            _sinceChange.Restart();
        }
    }

    protected override void OnFrame()
    {
        var controller = SceneObject.Find(LaunchScene.MainController)?.GetComponent<MainControl>();
        // What exists before the game's scripts first run belongs to the host, not to the game.
        if (controller != null && MainLua.Instance == null && Reloads == 0)
            _hostObjects = World.RootTransforms.Select(t => t.SceneObject).ToHashSet();
        if (_restartNextFrame)
        {
            _restartNextFrame = false;
            if (controller != null) StartAfresh(controller);
            return;
        }
        if (controller == null || _hostObjects == null || !ChangeSettled()) return;
        EndGame();
        _restartNextFrame = true;
    }

    private bool ChangeSettled()
    {
        lock (_lock)
        {
            if (!_changed || _sinceChange.Elapsed < QuietTime) return false;
            _changed = false;
            return true;
        }
    }

    private void EndGame()
    {
        EngineConsole.Log($"SCRIPTS: {_folder} changed; the game starts again");
        if (MainLua.Instance is { } host) SceneObject.DestroyImmediately(host);
        // The game's own objects go; what the host keeps across scene loads stays, whoever made it.
        foreach (var root in World.RootTransforms.Select(t => t.SceneObject).ToArray())
            if (!_hostObjects!.Contains(root) && !root.KeepAcrossLoads) SceneObject.Destroy(root);
    }

    // A frame after the end, so the game's objects are gone before it starts again.
    private void StartAfresh(MainControl controller)
    {
        Reloads++;
        MainLua.LuaDic.Clear();
        try
        {
            ResourceManager.LoadScriptFolder(_folder);
        }
        catch (IOException e)
        {
            EngineConsole.Error($"SCRIPTS: {_folder} cannot be read ({e.Message}); waiting for the next change");
            return;
        }
        controller.FirstInit();
    }

    protected override void OnDestroyed()
    {
        _watcher?.Dispose();
        _watcher = null;
    }
}
