using System.Collections;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle hooks on
/// the main thread, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, at once when added to an active object
/// (or when its object first becomes active).</item>
/// <item><see cref="OnEnable"/>: after creation and whenever the component or its
/// object becomes active again.</item>
/// <item><see cref="OnStart"/>: once, before the component's first frame step.</item>
/// <item><see cref="OnFixedStep"/>, <see cref="OnFrame"/>: each frame (fixed steps as
/// many times as game time requires), then routines resume, then
/// <see cref="OnLateFrame"/> after every frame step of every component.</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated or before destruction.</item>
/// <item><see cref="OnPause"/>, <see cref="OnQuit"/>: application events, to every created component.</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which destruction was asked.</item>
/// </list>
/// An exception thrown by a hook called by the frame loop is written to the
/// engine console and the loop goes on; one thrown by <see cref="OnCreate"/>
/// during <see cref="SceneObject.AddComponent{T}"/> passes to the caller.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    private List<Routine>? _routines;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    internal bool Created { get; private set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; private set; }
    internal ComponentHooks Hooks { get; private set; }

    /// <summary>True once the end-of-frame destruction has removed it.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Created || IsDestroyed) return;
            if (value && SceneObject.ActiveInHierarchy) CallEnable();
            else if (!value && EnabledCalled) CallDisable();
        }
    }

    /// <summary>Enabled, created, on an active object and not destroyed.</summary>
    public bool IsActiveAndEnabled => EnabledCalled && !IsDestroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Starts a routine owned by this component. Its first stretch runs at once;
    /// it then resumes on later frames according to what it yields
    /// (see <see cref="Routine"/>). It stops when the component is disabled or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (IsDestroyed) throw new InvalidOperationException("Cannot start a routine on a destroyed component.");
        var routine = new Routine(body, this);
        (_routines ??= new()).Add(routine);
        routine.Begin();
        if (!routine.IsDone) World.RegisterRoutine(routine);
        return routine;
    }

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    internal void RoutineEnded(Routine routine) => _routines?.Remove(routine);

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Hooks = ComponentHookTable.Of(GetType());
    }

    internal Component CopyDetached()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy._routines = null;
        copy.Created = copy.Started = copy.EnabledCalled = copy.IsDestroyed = false;
        return copy;
    }

    internal void OnHierarchyActivated()
    {
        if (IsDestroyed) return;
        if (!Created)
        {
            Created = true;
            OnCreate();
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (_enabled && !EnabledCalled) CallEnable();
    }

    internal void OnHierarchyDeactivated()
    {
        if (EnabledCalled) CallDisable();
    }

    private void CallEnable()
    {
        EnabledCalled = true;
        if (!Started) World.ScheduleStart(this);
        OnEnable();
    }

    internal void CallDisable()
    {
        EnabledCalled = false;
        StopAllRoutines();
        OnDisable();
    }

    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name}";
}
