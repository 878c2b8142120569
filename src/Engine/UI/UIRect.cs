using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Anchors are
/// fractions of the parent's rectangle (0,0 lower left, 1,1 upper right); the
/// pivot is a fraction of this rectangle; the size delta is what the size adds
/// to the distance between the anchors; the anchored position places the pivot
/// relative to the anchors' reference point. Units are UI units, y up.
/// The object's transform keeps rotation and scale; its local position follows
/// the rectangle (moving the transform moves the anchored position by as much).
/// </summary>
public sealed class UIRect : Component
{
    private static int s_version;

    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _anchoredPosition;
    private long _stamp = -1;
    private Rect _rect;
    private Vector2 _pivotInParent;
    private Vector2? _writtenPosition;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    public Vector2 AnchoredPosition
    {
        get { SyncFromTransform(); return _anchoredPosition; }
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The layout component that sets this rectangle (a layout group or a size fitter), if any.</summary>
    public Component? DrivenBy { get; internal set; }

    /// <summary>This rectangle in its own space: origin at the pivot.</summary>
    public Rect Rect
    {
        get { Refresh(); return _rect; }
    }

    /// <summary>Where the pivot lies in the parent's rectangle space (origin at the parent's pivot).</summary>
    public Vector2 PivotInParent
    {
        get { Refresh(); return _pivotInParent; }
    }

    /// <summary>Distance of the lower left corner from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Distance of the upper right corner from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>Gives the rectangle this size along one axis, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().Size;
        var i = (int)axis;
        var delta = _sizeDelta;
        var anchorSpan = (Get(_anchorMax, i) - Get(_anchorMin, i)) * Get(parentSize, i);
        delta = With(delta, i, size - anchorSpan);
        SizeDelta = delta;
    }

    /// <summary>Makes the rectangle fill its parent (anchors at the corners, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Scale, rotation and placement in the parent's rectangle space.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var p = PivotInParent;
            var t = Transform;
            return Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                   Matrix4x4.CreateTranslation(p.X, p.Y, t.LocalPosition.Z);
        }
    }

    /// <summary>From this rectangle's space to its root canvas's space.</summary>
    public Matrix4x4 LocalToCanvas
    {
        get
        {
            var m = Matrix4x4.Identity;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var o = t.SceneObject;
                if (o.GetComponent<Canvas>() is { IsRoot: true }) return m;
                m *= o.GetComponent<UIRect>() is { } r ? r.LocalMatrix : t.LocalMatrix;
            }
            return m;
        }
    }

    /// <summary>The root canvas this rectangle is drawn on, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>From this rectangle's space to screen pixels (origin top left); identity scale when on no canvas.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var m = LocalToCanvas;
            var flat = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            return Canvas is { } canvas ? flat * canvas.CanvasToScreen : flat;
        }
    }

    /// <summary>
    /// The point of this rectangle's space under a screen point. False when the
    /// rectangle is on no canvas or is collapsed (its mapping cannot be undone).
    /// </summary>
    public bool TryScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (Canvas == null || !Matrix3x2.Invert(LocalToScreen, out var inverse)) return false;
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>The four corners on the screen: lower left, upper left, upper right, lower right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    internal static void MarkChanged() => s_version++;

    /// <summary>Changes whenever any rectangle, any UI object's activity or the hierarchy changes.</summary>
    internal static long Stamp() => ((long)s_version << 32) | (uint)World.OrderVersion;

    // Layouts count active children only: a rectangle coming or going changes them.
    protected internal override void OnEnable() => s_version++;

    protected internal override void OnDisable() => s_version++;

    private Rect ParentRect()
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<UIRect>();
        return parent?.Rect ?? default;
    }

    private void Refresh()
    {
        SyncFromTransform();
        // Nothing changed anywhere since the last computation: the cached values stand.
        if (Stamp() == _stamp) return;
        var parent = ParentRect();
        var stamp = Stamp();
        var refMin = parent.Min + _anchorMin * parent.Size;
        var refMax = parent.Min + _anchorMax * parent.Size;
        var span = refMax - refMin;
        var size = span + _sizeDelta;
        _pivotInParent = refMin + span * _pivot + _anchoredPosition;
        _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _stamp = stamp;
        WriteTransform();
    }

    // Someone moved the transform itself: the rectangle moves with it.
    private void SyncFromTransform()
    {
        if (_writtenPosition is not { } written) return;
        var lp = Transform.LocalPosition;
        if (lp.X == written.X && lp.Y == written.Y) return;
        _writtenPosition = null;
        Set(ref _anchoredPosition, _anchoredPosition + new Vector2(lp.X - written.X, lp.Y - written.Y));
    }

    private void WriteTransform()
    {
        var t = Transform;
        var lp = t.LocalPosition;
        if (lp.X != _pivotInParent.X || lp.Y != _pivotInParent.Y)
            t.LocalPosition = new Vector3(_pivotInParent.X, _pivotInParent.Y, lp.Z);
        _writtenPosition = _pivotInParent;
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        s_version++;
    }

    private static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int i, float value) => i == 0 ? v with { X = value } : v with { Y = value };
}
