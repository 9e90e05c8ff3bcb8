/*
 * Turns a number into anchor fractions for a fill and a handle, and a pointer position back into
 * that number. Presses, drags, moves and property writes all end in Set, which clamps the request,
 * stores it, places the visuals and tells the listeners if the value changed.
 * SetValueWithoutNotify and OnEnable take the same path silently. Fill and handle are positioned
 * by anchors within their parents, so Track measures the pointer against such a parent too.
 */
using System.Numerics;

namespace Quarvelline.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill and a handle and set by dragging, clicking on the track
/// or moving along its axis with navigation.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float minValue, maxValue = 1, value;
    private bool wholeNumbers;
    private SliderDirection direction;
    private RectTransform? fillRect, handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public SliderDirection Direction { get => direction; set { if (SetField(ref direction, value)) UpdateVisuals(); } }

    public float MinValue
    {
        get => minValue;
        set { if (SetField(ref minValue, value)) Set(this.value, true); }
    }

    public float MaxValue
    {
        get => maxValue;
        // Even if the value survives the new bound, its fraction changes: 5 of 0..10 sits at 0.5,
        // 5 of 0..20 at 0.25.
        set { if (SetField(ref maxValue, value)) Set(this.value, true); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { if (SetField(ref wholeNumbers, value)) Set(this.value, true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Range;
            // An empty range reads as 0 instead of dividing by zero.
            if (hi - lo <= 0) return 0;
            return Math.Clamp((value - lo) / (hi - lo), 0f, 1f);
        }
        set
        {
            // Here value is the setter's argument, which hides the field of that name.
            var (lo, hi) = Range;
            var t = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Value = lo + (hi - lo) * t;
        }
    }

    /// <summary>Shows a value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>
    /// Bounds may be set in either order: a minimum of 10 with a maximum of 0 gives (0, 10). A
    /// non-finite maximum collapses the range onto the minimum.
    /// </summary>
    private (float Lo, float Hi) Range
    {
        get
        {
            var lo = float.IsFinite(minValue) ? minValue : 0;
            var hi = float.IsFinite(maxValue) ? maxValue : lo;
            return lo <= hi ? (lo, hi) : (hi, lo);
        }
    }

    /// <summary>The value a requested value becomes: inside the range, whole if asked, never NaN.</summary>
    public float ClampValue(float v)
    {
        var (lo, hi) = Range;
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = ClampValue(v);
        // An equal value still redraws, since the range may have changed around it.
        if (value == v) { UpdateVisuals(); return; }
        value = v;
        SetDirty();
        UpdateVisuals();
        // Invoked last, so listeners read the stored value and the moved visuals.
        if (notify) OnValueChanged.Invoke(v);
    }

    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(value, false);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (fillRect is { IsDestroyed: false } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Reversed, the fill grows from the far end: 0.3 spans anchors 0.7 to 1.
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (handleRect is { IsDestroyed: false } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var t = Reversed ? 1 - n : n;
            // Equal anchors pin the handle to one point along the axis, while it still spans the
            // parent across it.
            SetAxis(ref min, axis, t);
            SetAxis(ref max, axis, t);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) Track(e.Position);
    }

    /// <summary>
    /// Nothing to record, because OnDrag works from the absolute pointer position.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) Track(e.Position);
    }

    /// <summary>Sets the value from a window pixel over the handle's (or fill's) travel area.</summary>
    private void Track(Vector2 screenPoint)
    {
        var area = handleRect?.ParentRect ?? fillRect?.ParentRect ?? RectTransform;
        if (!area.ScreenPointToLocalPoint(screenPoint, out var local)) return;
        var r = area.Rect;
        var axis = Axis;
        var span = r.Size[axis];
        if (span <= 0) return;
        // With a minimum of -50 and a span of 200, local 0 gives 0.25, or 0.75 when reversed.
        var t = Math.Clamp((local[axis] - r.Min[axis]) / span, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    /// <summary>A move along the slider's axis changes the value by a step; across it, navigation goes on.</summary>
    public override void OnMove(MoveDirection move)
    {
        if (!IsInteractable()) { base.OnMove(move); return; }
        var horizontal = Axis == 0;
        var (lo, hi) = Range;
        var step = wholeNumbers ? 1f : (hi - lo) * 0.1f;
        var sign = 0;
        if (horizontal && move == MoveDirection.Right) sign = 1;
        else if (horizontal && move == MoveDirection.Left) sign = -1;
        else if (!horizontal && move == MoveDirection.Up) sign = 1;
        else if (!horizontal && move == MoveDirection.Down) sign = -1;
        if (sign == 0) { base.OnMove(move); return; }
        // Right then lowers a RightToLeft slider, so the handle still moves the way pressed.
        if (Reversed) sign = -sign;
        Value = value + sign * step;
    }
}
