/*
 * Turns left presses and drags into a number and shows that number by moving anchors. A press
 * stores where the handle was grabbed or jumps to the pointer; later drags reuse that grab offset.
 * Both paths turn the pointer's place on the track into a fraction, which passes through
 * NormalizedValue and Value into Set. Set limits the number, refreshes the anchors and, when asked
 * to, reports a change.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along
/// the slider. The fill rectangle stretches from the start to the value; the
/// handle sits at the value (both through their anchors, inside their parents).
/// Dragging starts at once, without a threshold.
/// </summary>
public sealed class UISlider : UISelectable, IDragReceiver, IPotentialDragReceiver
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    /// <summary>
    /// Pointer position relative to the handle's center at the last accepted press; zero when that
    /// press missed the handle.
    /// </summary>
    private Vector2 _grabOffset;

    public UIRect? FillRect { get; set; }

    public UIRect? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>
    /// Changing a bound pulls the stored value into the new range without calling OnValueChanged.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, false); } }

    public float MaxValue { get => _max; set { _max = value; Set(_value, false); } }

    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); } }

    public UICallbacks<float> OnValueChanged { get; set; } = new();

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // The equality test avoids dividing by zero. A range that runs downward also works: from
        // 10 to 0, the value 8 gives -2 / -10 = 0.2.
        get => _max == _min ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = float.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int AxisIndex => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    public override void OnPointerPress(PointerEvent e)
    {
        base.OnPointerPress(e);
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        // Grabbing the handle keeps the spot under the pointer; a press elsewhere jumps there.
        if (HandleRect != null && HandleRect.TryScreenToLocal(e.Position, out var inHandle) && HandleRect.Rect.Contains(inHandle))
            _grabOffset = inHandle - HandleRect.Rect.Center;
        else
            FollowPointer(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        FollowPointer(e);
    }

    public void OnPotentialDrag(PointerEvent e) => e.UseDragThreshold = false;

    private void FollowPointer(PointerEvent e)
    {
        // The parent of the handle, or of the fill when there is no handle, is the track the
        // pointer is measured along.
        var track = (HandleRect ?? FillRect)?.Transform.Parent?.SceneObject.GetComponent<UIRect>();
        if (track == null || !track.TryScreenToLocal(e.Position, out var local)) return;
        var r = track.Rect;
        var axis = AxisIndex;
        var length = axis == 0 ? r.Width : r.Height;
        if (length <= 0) return;
        // On a track 200 wide, a pointer 60 from the left edge that grabbed the handle 10 right of
        // its center gives (60 - 10) / 200 = 0.25, or 0.75 when reversed.
        var along = (axis == 0 ? local.X - r.XMin - _grabOffset.X : local.Y - r.YMin - _grabOffset.Y) / length;
        along = Math.Clamp(along, 0f, 1f);
        NormalizedValue = Reversed ? 1f - along : along;
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper one, so a downward range swaps
        // them.
        var clamped = _min <= _max ? Math.Clamp(value, _min, _max) : Math.Clamp(value, _max, _min);
        if (_wholeNumbers) clamped = MathF.Round(clamped);
        if (clamped == _value)
        {
            // An unchanged value can still be a different fraction after a bound moved, so the
            // anchors are refreshed even without a callback.
            ShowValue();
            return;
        }
        _value = clamped;
        ShowValue();
        // Runs last, so a callback sees the new value and anchors already in place.
        if (notify) OnValueChanged.Invoke(Value);
    }

    private void ShowValue()
    {
        var n = NormalizedValue;
        var axis = AxisIndex;
        if (FillRect != null)
        {
            // Only the sliding axis is overwritten; the other keeps its anchors. At 0.3 the fill
            // spans 0 to 0.3, or 0.7 to 1 when reversed.
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            if (Reversed) { Put(ref min, axis, 1f - n); Put(ref max, axis, 1f); }
            else { Put(ref min, axis, 0f); Put(ref max, axis, n); }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var at = Reversed ? 1f - n : n;
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            Put(ref min, axis, at);
            Put(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Put(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
