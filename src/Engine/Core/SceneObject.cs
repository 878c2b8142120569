using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine.Core;

/// <summary>
/// A named object of the scene: an active flag, a layer, one transform and
/// its components. Created objects join the world at once as roots.
/// Destruction is asked for with <see cref="Destroy(SceneObject)"/> and done at
/// the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform(this);
        World.AddRoot(Transform);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Layer number 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < Layers.Count ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Kept across scene loads (see <see cref="World.LoadScene"/>).</summary>
    public bool KeepAcrossLoads { get; private set; }

    /// <summary>True once the end-of-frame destruction has removed it.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when destruction has been asked for and not yet done.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and in every ancestor, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        HierarchyActiveChanged(was);
    }

    internal void HierarchyActiveChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        World.ForEachInSubtree(this, o => o.ApplyActivation(now, o == this));
    }

    private void ApplyActivation(bool active, bool changed)
    {
        // Children under an inactive object of their own are not affected; the object that changed always is.
        if (active && !ActiveInHierarchy) return;
        if (!active && !_activeSelf && !changed) return;
        foreach (var component in _components.ToArray())
            if (active) component.OnHierarchyActivated();
            else component.OnHierarchyDeactivated();
    }

    /// <summary>Adds a component; its creation step runs at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a component of a runtime type with a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        component.Attach(this);
        _components.Add(component);
        World.Register(component);
        if (ActiveInHierarchy) component.OnHierarchyActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The component of type T, added first when the object has none.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.ForEachInSubtree(this, o =>
        {
            if (includeInactive || o.ActiveInHierarchy) list.AddRange(o.GetComponents<T>());
        });
        return list;
    }

    /// <summary>
    /// Calls the public instance method of that name, with no parameter or one
    /// parameter that accepts <paramref name="argument"/>, on every component.
    /// Returns whether any component had it.
    /// </summary>
    public bool SendMessage(string method, object? argument = null)
    {
        var any = false;
        foreach (var component in _components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var target = FindMessageTarget(component.GetType(), method, argument);
            if (target == null) continue;
            any = true;
            try
            {
                target.Invoke(component, target.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // The receiver's own error, not the reflection wrapper around it.
                ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
        return any;
    }

    private static MethodInfo? FindMessageTarget(Type type, string method, object? argument)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != method) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) return m;
            if (ps.Length == 1 && (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)))
                return m;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>First active object of that name in the world, or null.</summary>
    public static SceneObject? Find(string name) => World.FindByName(name);

    /// <summary>
    /// The object at a slash path from a root ("Canvas/Panel/btn_okcr"), or
    /// null. A leading "/" is allowed.
    /// </summary>
    public static SceneObject? FindByPath(string path) => World.FindByPath(path);

    /// <summary>Destroys the object, its descendants and their components at the end of this frame.</summary>
    public static void Destroy(SceneObject target) => World.QueueDestroy(target);

    /// <summary>Destroys one component at the end of this frame.</summary>
    public static void Destroy(Component target) => World.QueueDestroy(target);

    /// <summary>
    /// Destroys one component now: it is disabled, hears its destruction and is
    /// gone from its object before this returns (for code that replaces a
    /// component by another within the same frame).
    /// </summary>
    public static void DestroyImmediately(Component target) => World.DestroyComponentNow(target);

    /// <summary>
    /// Destroys the object, its descendants and their components now (for tools
    /// that rebuild children within the same frame).
    /// </summary>
    public static void DestroyImmediately(SceneObject target) => World.DestroyObjectNow(target);

    /// <summary>Marks a root object (and so its subtree) to survive scene loads.</summary>
    public static void KeepAlive(SceneObject target)
    {
        if (target.Transform.Parent != null) target.Transform.SetParent(null);
        target.KeepAcrossLoads = true;
    }

    /// <summary>
    /// Copies a template object with its descendants and components. The copy is
    /// named after the template with "(Clone)" appended; references between
    /// members of the copied tree are pointed at their copies.
    /// </summary>
    public static SceneObject Clone(SceneObject template, Transform? parent = null) =>
        ObjectCloner.Clone(template, parent);

    internal List<Component> ComponentList => _components;

    internal bool ActiveSelfField { set => _activeSelf = value; }

    public override string ToString() => Name;
}
