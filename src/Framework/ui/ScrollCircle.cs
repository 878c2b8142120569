using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Framework.Platform;

namespace Framework.UI;

/// <summary>
/// An on-screen joystick built on a scroll view: the background shows where
/// the finger lands, the knob (the view's content) follows the finger within
/// a circle and turns to face the drag, and the unit direction goes to the
/// change callback whenever it changes (zero when the drag ends or the knob is
/// back within <see cref="Epsilon"/> of the start). A tap without a drag is a click.
/// </summary>
[ScriptVisible]
public sealed class ScrollCircle : UIScrollView, IPointerClickReceiver
{
    public SceneObject? GoBg;
    public float Radius;
    public float Epsilon;
    // Both in the view rectangle's own space (origin at its pivot), whatever the knob's anchors are.
    private Vector2 _beginPos;
    private Vector2 _knobPos;
    private Vector2 _changePostion;
    private Vector2 _lastChangePostion;
    private Vector2 _defaultVector2;
    private bool _isDragging;
    private Action<Vector2>? _changeBackAction;
    private Action? _clickAction;
    private Action<float, float>? _endDragAction;
    private Vector3 _rotateAngle;
    private float _startDragTime;
    private float _startDragY;

    public bool IsDragging => _isDragging;

    /// <summary>
    /// Sets the background, the knob, the dead zone and the radius; a radius of
    /// 0 or less is half the background's width.
    /// </summary>
    public void Init(SceneObject? goBg, SceneObject icon, float epsilon, float radius)
    {
        GoBg = goBg;
        Epsilon = epsilon;
        if (radius <= 0) radius = (goBg?.GetComponent<UIRect>()?.Rect.Width ?? 0) * 0.5f;
        Radius = radius;
        _defaultVector2 = new Vector2(2 * radius, 2 * radius);
        Content = icon.GetOrAddComponent<UIRect>();
    }

    public void SetChangeCallback(Action<Vector2>? cb) => _changeBackAction = cb;

    public void SetClickAction(Action? cb) => _clickAction = cb;

    public void SetDragEndAction(Action<float, float>? action) => _endDragAction = action;

    public void OnPointerClick(PointerEvent e)
    {
        if (_isDragging) return;
        _clickAction?.Invoke();
    }

    public override void OnBeginDrag(PointerEvent e)
    {
        base.OnBeginDrag(e);
        if (!ViewRect.TryScreenToLocal(e.Position, out _beginPos)) return;
        _lastChangePostion = _defaultVector2;
        _knobPos = _beginPos;
        _isDragging = true;
        Content?.SceneObject.SetActive(true);
        if (GoBg != null)
        {
            GoBg.SetActive(true);
            PlaceAt(GoBg.GetOrAddComponent<UIRect>(), _beginPos);
        }
        _startDragTime = Time.GameTime;
        _startDragY = _beginPos.Y;
    }

    // The scroll view's own drag is not used: the knob follows the finger within the circle.
    public override void OnDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null) return;
        if (!ViewRect.TryScreenToLocal(e.Position, out var p)) return;
        var delta = p - _beginPos;
        _changePostion = delta == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(delta);
        if (delta.Length() > Radius) p = _beginPos + _changePostion * Radius;
        _knobPos = p;
        PlaceAt(Content, p);
        var angle = UnsignedAngle(new Vector2(0f, 1f), _changePostion);
        _rotateAngle.Z = _changePostion.X > 0 ? -angle : angle;
        Content.Transform.LocalRotation = EulerAngles.ToQuaternion(_rotateAngle);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        base.OnEndDrag(e);
        _isDragging = false;
        Content?.SceneObject.SetActive(false);
        GoBg?.SetActive(false);
        _changeBackAction?.Invoke(Vector2.Zero);
        _endDragAction?.Invoke(Time.GameTime - _startDragTime, _knobPos.Y - _startDragY);
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (Content != null && Vector2.Distance(_knobPos, _beginPos) <= Epsilon) _changePostion = Vector2.Zero;
        if ((_changePostion - _lastChangePostion).LengthSquared() < 1e-10f) return;
        if (_isDragging) _changeBackAction?.Invoke(_changePostion);
        _lastChangePostion = _changePostion;
    }

    /// <summary>
    /// Puts a child's pivot on a point of the view's own space. Anchored positions
    /// count from the child's anchors, which need not be the view's pivot (a view
    /// pivoted at its top left with children anchored at its centre).
    /// </summary>
    private static void PlaceAt(UIRect child, Vector2 viewPoint) =>
        child.AnchoredPosition = viewPoint - (child.PivotInParent - child.AnchoredPosition);

    /// <summary>Degrees between two directions, 0 to 180; 0 when either is zero.</summary>
    private static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        var lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }
}
