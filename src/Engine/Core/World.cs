using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// The one scene world: its root objects, the components the frame loop visits,
/// routines, the end-of-frame destruction queue and messages posted from other
/// threads. Everything here runs on the main thread except <see cref="Post"/>.
/// </summary>
public static class World
{
    private static readonly List<Transform> Roots = new();
    private static readonly List<Component> Live = new();
    private static readonly List<Component> PendingStart = new();
    private static readonly List<Routine> Routines = new();
    private static readonly List<object> DestroyQueue = new();
    private static readonly ConcurrentQueue<Action> Posted = new();
    private static Component[] _frameList = [];
    private static bool _liveChanged;

    /// <summary>Incremented whenever sibling order or parenting changes (draw order caches watch it).</summary>
    public static int OrderVersion { get; private set; }

    /// <summary>False once the application has begun to quit.</summary>
    public static bool IsRunning { get; private set; } = true;

    public static IReadOnlyList<Transform> RootTransforms => Roots;

    internal static List<Transform> RootList => Roots;

    internal static void MarkOrderChanged() => OrderVersion++;

    internal static int RootIndex(Transform t) => Roots.IndexOf(t);

    internal static void AddRoot(Transform t) => Roots.Add(t);

    internal static void RemoveRoot(Transform t) => Roots.Remove(t);

    internal static void Register(Component c)
    {
        Live.Add(c);
        _liveChanged = true;
    }

    internal static void ScheduleStart(Component c) => PendingStart.Add(c);

    internal static void RegisterRoutine(Routine r) => Routines.Add(r);

    /// <summary>Runs an action on the main thread at the start of the next frame step. Safe from any thread.</summary>
    public static void Post(Action action) => Posted.Enqueue(action);

    /// <summary>
    /// Sends a message (<see cref="SceneObject.SendMessage"/>) to the active object of that name at the start
    /// of the next frame step: the way a platform's native side reaches the scene from its own threads.
    /// Safe from any thread. A message that finds no object or no receiver is dropped with a warning.
    /// </summary>
    public static void PostMessage(string objectName, string method, string argument) => Post(() =>
    {
        var target = FindByName(objectName);
        if (target == null || !target.SendMessage(method, argument))
            EngineConsole.Warning($"MESSAGE: {objectName}.{method} has no receiver; dropped");
    });

    internal static void QueueDestroy(object target)
    {
        switch (target)
        {
            case SceneObject o when o.IsDestroyed || o.IsDestroyPending: return;
            case SceneObject o: o.IsDestroyPending = true; break;
            case Component c when c.IsDestroyed: return;
        }
        DestroyQueue.Add(target);
    }

    public static SceneObject? FindByName(string name)
    {
        foreach (var root in Roots)
        {
            var found = FindActive(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(Transform t, string name)
    {
        var o = t.SceneObject;
        if (o.IsDestroyed || !o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (var child in t.Children)
        {
            var found = FindActive(child, name);
            if (found != null) return found;
        }
        return null;
    }

    public static SceneObject? FindByPath(string path)
    {
        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in Roots)
        {
            if (root.SceneObject.IsDestroyed || root.SceneObject.Name != rootName) continue;
            var found = slash < 0 ? root : root.Find(trimmed[(slash + 1)..]);
            if (found != null) return found.SceneObject;
        }
        return null;
    }

    internal static void ForEachInSubtree(SceneObject top, Action<SceneObject> action)
    {
        action(top);
        var children = top.Transform.Children;
        for (var i = 0; i < children.Count; i++) ForEachInSubtree(children[i].SceneObject, action);
    }

    /// <summary>
    /// Starts a new scene: every root object not kept across loads is destroyed
    /// at the end of this frame; then <paramref name="build"/> creates the new one.
    /// </summary>
    public static void LoadScene(Action? build = null)
    {
        foreach (var root in Roots.ToArray())
            if (!root.SceneObject.KeepAcrossLoads) QueueDestroy(root.SceneObject);
        build?.Invoke();
    }

    // ---- the frame step, called by the frame driver ----

    internal static void RunPosted()
    {
        while (Posted.TryDequeue(out var action)) Guard(action);
    }

    internal static void RunStarts()
    {
        // Starts may add components that need starting too; those start in this same pass.
        for (var i = 0; i < PendingStart.Count; i++)
        {
            var c = PendingStart[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, static x => x.OnStart());
        }
        PendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    internal static void RunFixedSteps(int count)
    {
        for (var n = 0; n < count; n++) ForEachLive(ComponentHooks.FixedStep, static c => c.OnFixedStep());
    }

    internal static void RunFrame() => ForEachLive(ComponentHooks.Frame, static c => c.OnFrame());

    internal static void RunLateFrame() => ForEachLive(ComponentHooks.LateFrame, static c => c.OnLateFrame());

    internal static void RunRoutines()
    {
        var count = Routines.Count; // routines started during this pass wait for the next frame
        for (var i = 0; i < count; i++)
        {
            var r = Routines[i];
            if (r.IsDone) continue;
            try
            {
                r.Tick();
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }
        Routines.RemoveAll(static r => r.IsDone);
    }

    private static void ForEachLive(ComponentHooks hook, Action<Component> call)
    {
        var list = FrameList();
        for (var i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if ((c.Hooks & hook) == 0 || !c.Started || !c.IsActiveAndEnabled) continue;
            Guard(c, call);
        }
    }

    private static Component[] FrameList()
    {
        if (_liveChanged)
        {
            Live.RemoveAll(static c => c.IsDestroyed);
            _frameList = Live.ToArray();
            _liveChanged = false;
        }
        return _frameList;
    }

    /// <summary>Sends the pause or resume event to every created component.</summary>
    public static void SendPause(bool paused)
    {
        foreach (var c in Live.ToArray())
            if (!c.IsDestroyed && c.Created) Guard(c, x => x.OnPause(paused));
    }

    internal static void SendQuit()
    {
        IsRunning = false;
        foreach (var c in Live.ToArray())
            if (!c.IsDestroyed && c.Created) Guard(c, static x => x.OnQuit());
    }

    /// <summary>Carries out every destruction asked for during the frame.</summary>
    internal static void RunDestroys()
    {
        // Destruction hooks may ask for more destruction; those are done in this same pass.
        for (var i = 0; i < DestroyQueue.Count; i++)
        {
            switch (DestroyQueue[i])
            {
                case SceneObject o: DestroyObject(o); break;
                case Component c: DestroyComponent(c); break;
            }
        }
        DestroyQueue.Clear();
    }

    internal static void DestroyEverything()
    {
        foreach (var root in Roots.ToArray()) QueueDestroy(root.SceneObject);
        RunDestroys();
    }

    private static void DestroyObject(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var children = o.Transform.Children;
        while (children.Count > 0) DestroyObject(children[^1].SceneObject);
        foreach (var c in o.ComponentList.ToArray()) DestroyComponent(c);
        o.IsDestroyed = true;
        o.Transform.DetachForDestroy();
        MarkOrderChanged();
    }

    internal static void DestroyComponentNow(Component c) => DestroyComponent(c);

    internal static void DestroyObjectNow(SceneObject o) => DestroyObject(o);

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsActiveAndEnabled) Guard(c, static x => x.CallDisable());
        c.StopAllRoutines();
        if (c.Created) Guard(c, static x => x.OnDestroyed());
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponent(c);
        _liveChanged = true;
    }

    private static void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
        }
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
        }
    }

    /// <summary>Raised by <see cref="Reset"/> after the world is empty, so process-wide registries can forget it too.</summary>
    public static event Action? Restarted;

    /// <summary>
    /// Destroys whatever is left (running the destruction hooks), empties the
    /// world and the clock, and raises <see cref="Restarted"/>, so a host or a
    /// test can start afresh in the same process.
    /// </summary>
    public static void Reset()
    {
        DestroyEverything();
        Roots.Clear();
        Live.Clear();
        PendingStart.Clear();
        Routines.Clear();
        DestroyQueue.Clear();
        while (Posted.TryDequeue(out _)) { }
        _frameList = [];
        _liveChanged = false;
        IsRunning = true;
        Time.Reset();
        Runtime.Application.ClearQuitRequest();
        Restarted?.Invoke();
    }
}
