using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Place of a scene object in the hierarchy and in space. Every scene object has
/// exactly one; world values are composed from the parents on demand.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
        Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    /// <summary>World position; setting it keeps the parent and moves this object.</summary>
    public Vector3 Position
    {
        get => _parent == null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.WorldMatrix);
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? LocalRotation : LocalRotation * _parent.Rotation;
        set => LocalRotation = _parent == null ? value : value * Quaternion.Inverse(_parent.Rotation);
    }

    /// <summary>Scale composed from the parents (no shear is kept).</summary>
    public Vector3 LossyScale => _parent == null ? LocalScale : LocalScale * _parent.LossyScale;

    /// <summary>Index among the parent's children (or among the roots of the world).</summary>
    public int SiblingIndex
    {
        get => _parent == null ? World.RootIndex(this) : _parent._children.IndexOf(this);
        set
        {
            var list = _parent == null ? World.RootList : _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            World.MarkOrderChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Moves this transform under a new parent (null: to the roots). With
    /// keepWorld the world position stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");

        var world = Position;
        var wasActive = SceneObject.ActiveInHierarchy;
        if (_parent != null) _parent._children.Remove(this);
        else World.RemoveRoot(this);

        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else World.AddRoot(this);

        if (keepWorld) Position = world;
        World.MarkOrderChanged();
        SceneObject.HierarchyActiveChanged(wasActive);
    }

    /// <summary>
    /// The descendant at a slash-separated path of child names ("a/b/c"), or
    /// null. An empty path is this transform.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            if (end > start)
            {
                current = current.FindChild(path.AsSpan(start, end - start));
                if (current == null) return null;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in _children)
            if (!child.SceneObject.IsDestroyed && name.SequenceEqual(child.SceneObject.Name)) return child;
        return null;
    }

    internal IReadOnlyList<Transform> Children => _children;

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else World.RemoveRoot(this);
        _parent = null;
    }
}
