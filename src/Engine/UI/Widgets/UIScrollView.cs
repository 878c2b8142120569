using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// Moves a content rectangle inside a viewport when the pointer drags it or
/// the wheel turns over it, along one axis or both. Released content keeps
/// moving and slows down (inertia); content pulled past an edge resists and
/// springs back (elastic) or stops there (clamped). All of it runs in the
/// late frame step on real frame time, so it is deterministic over frames.
/// The drag and late-frame steps are virtual for views built on this one.
/// </summary>
public class UIScrollView : Component,
    IPotentialDragReceiver, IBeginDragReceiver, IDragReceiver, IEndDragReceiver, IScrollReceiver
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private Rect _contentBounds;
    private Rect _viewBounds;
    private Rect _previousContentBounds;
    private Rect _previousViewBounds;
    private bool _dragging;
    private bool _scrolling;

    /// <summary>The moving rectangle, normally a child of the viewport.</summary>
    public UIRect? Content { get; set; }

    /// <summary>The visible area; the view's own rectangle when none is given.</summary>
    public UIRect? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>UI units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Units per second the content moves at.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Called with the normalized position whenever the content or the view moved.</summary>
    public UICallbacks<Vector2> OnValueChanged { get; set; } = new();

    /// <summary>True between this view's own begin drag and end drag.</summary>
    public bool IsBeingDragged => _dragging;

    protected UIRect ViewRect => Viewport ?? SceneObject.GetOrAddComponent<UIRect>();

    /// <summary>0 when the content's left edge is at the view's left edge, 1 when its right edge is at the view's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedAlong(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 when the content's bottom edge is at the view's bottom edge, 1 when its top edge is at the view's top.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedAlong(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnPotentialDrag(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        ViewRect.TryScreenToLocal(e.Position, out _pointerStart);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!_dragging || e.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null) return;
        if (!ViewRect.TryScreenToLocal(e.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        // The wheel away from the user shows what is above: content moves down.
        var delta = new Vector2(e.ScrollDelta.X, -e.ScrollDelta.Y);
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (e.Dragging) _scrolling = true;
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected internal override void OnLateFrame()
    {
        if (Content == null) return;
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        if (dt > 0 && !_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = Get(offset, axis);
                var v = Get(velocity, axis);
                var p = Get(position, axis);
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    var smooth = _scrolling ? Elasticity * 3f : Elasticity;
                    p = SmoothDamp(p, p + off, ref v, smooth, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                Put(ref velocity, axis, v);
                Put(ref position, axis, p);
            }
            Velocity = velocity;
            if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dt > 0 && _dragging && Inertia)
        {
            var measured = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1f, dt * 10f));
        }
        if (_viewBounds != _previousViewBounds || _contentBounds != _previousContentBounds || Content.AnchoredPosition != _previousPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
            _previousPosition = Content.AnchoredPosition;
            _previousViewBounds = _viewBounds;
            _previousContentBounds = _contentBounds;
        }
        _scrolling = false;
    }

    /// <summary>Moves the content, along the enabled axes only.</summary>
    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// How far the content must move (from where it would be after moving by
    /// <paramref name="delta"/>) to be back inside its limits: left and top edges first.
    /// </summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            // Negative: the left edge is right of the view's left; positive: the right edge is left of the view's right.
            var toLeft = _viewBounds.XMin - min.X;
            var toRight = _viewBounds.XMax - max.X;
            if (toLeft < -0.001f) offset.X = toLeft;
            else if (toRight > 0.001f) offset.X = toRight;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            // Positive: the top edge is below the view's top; negative: the bottom edge is above the view's bottom.
            var toTop = _viewBounds.YMax - max.Y;
            var toBottom = _viewBounds.YMin - min.Y;
            if (toTop > 0.001f) offset.Y = toTop;
            else if (toBottom < -0.001f) offset.Y = toBottom;
        }
        return offset;
    }

    /// <summary>Bounds of the view and of the content in the view's space; content smaller than the view counts as the view's size.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content == null)
        {
            _contentBounds = default;
            return;
        }
        Matrix4x4.Invert(view.LocalToCanvas, out var canvasToView);
        var toView = Content.LocalToCanvas * canvasToView;
        var r = Content.Rect;
        var a = Vector2.Transform(r.Min, toView);
        var b = Vector2.Transform(r.Max, toView);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), toView);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), toView);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var size = max - min;
        var center = (min + max) * 0.5f;
        var excess = _viewBounds.Size - size;
        var pivot = Content.Pivot;
        if (excess.X > 0)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Width;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Height;
        }
        _contentBounds = Rect.FromMinMax(center - size * 0.5f, center + size * 0.5f);
    }

    private float NormalizedAlong(int axis)
    {
        UpdateBounds();
        var content = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var view = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        var contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        var viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        if (content <= view + 0.001f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (content - view);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        var content = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var view = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        var contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        var viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        var wantedMin = viewMin - value * (content - view);
        var move = wantedMin - contentMin;
        if (MathF.Abs(move) <= 0.01f) return;
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + move } : p with { Y = p.Y + move };
        var v = Velocity;
        Put(ref v, axis, 0);
        Velocity = v;
        UpdateBounds();
    }

    /// <summary>How far content pulled <paramref name="overStretch"/> past an edge actually moves: less the further it goes.</summary>
    private static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>A critically damped spring towards <paramref name="target"/>, reaching it in about <paramref name="smoothTime"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // Never overshoot the target.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Put(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
