using System.Numerics;

namespace Quarvelline.Engine.UI;

public enum SliderDirection { LeftToRight = 0, RightToLeft, BottomToTop, TopToBottom }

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
            if (hi - lo <= 0) return 0;
            return Math.Clamp((value - lo) / (hi - lo), 0f, 1f);
        }
        set
        {
            var (lo, hi) = Range;
            var t = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Value = lo + (hi - lo) * t;
        }
    }

    /// <summary>Shows a value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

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
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = ClampValue(v);
        if (value == v) { UpdateVisuals(); return; }
        value = v;
        SetDirty();
        UpdateVisuals();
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
            if (Reversed) SetAxis(ref min, axis, 1 - n); else SetAxis(ref max, axis, n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (handleRect is { IsDestroyed: false } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var t = Reversed ? 1 - n : n;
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
        if (Reversed) sign = -sign;
        Value = value + sign * step;
    }
}

public enum MovementType { Unrestricted = 0, Clamped = 1 }

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and with the wheel, kept within its ends.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Clamped;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    public bool IsDragging { get; private set; }

    private RectTransform ViewRect => Viewport ?? RectTransform;

    /// <summary>1 at the top of the content, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var content, out var view)) return 1;
            var range = content.Height - view.Height;
            if (range <= 0) return 1;
            return Math.Clamp(1 - (content.YMax - view.YMax) / range, 0f, 1f);
        }
        set
        {
            if (Content is null || !Bounds(out var content, out var view)) return;
            var range = content.Height - view.Height;
            if (range <= 0) return;
            var t = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            // Content top above the view top by (1 - t) * range.
            var wanted = view.YMax + (1 - t) * range;
            var p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(p.X, p.Y + wanted - content.YMax);
        }
    }

    /// <summary>The content's and the view's rectangles in the view's space.</summary>
    private bool Bounds(out Rendering.RectF content, out Rendering.RectF view)
    {
        content = view = default;
        var c = Content;
        if (c is null) return false;
        var viewRect = ViewRect;
        view = viewRect.Rect;
        if (!System.Numerics.Matrix3x2.Invert(viewRect.CanvasMatrix, out var toView)) return false;
        var m = c.CanvasMatrix * toView;
        var r = c.Rect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        content = Rendering.RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        return true;
    }

    /// <summary>Moves the content back inside its ends (the canvas calls this after each layout).</summary>
    public void ClampContent()
    {
        if (MovementType != MovementType.Clamped || Content is null || !Bounds(out var content, out var view)) return;
        var offset = Vector2.Zero;
        if (Vertical)
        {
            if (content.Height <= view.Height) offset.Y = view.YMax - content.YMax;
            else if (content.YMax < view.YMax) offset.Y = view.YMax - content.YMax;
            else if (content.YMin > view.YMin) offset.Y = view.YMin - content.YMin;
        }
        if (Horizontal)
        {
            if (content.Width <= view.Width) offset.X = view.XMin - content.XMin;
            else if (content.XMin > view.XMin) offset.X = view.XMin - content.XMin;
            else if (content.XMax < view.XMax) offset.X = view.XMax - content.XMax;
        }
        if (offset != Vector2.Zero) Content.AnchoredPosition += offset;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        IsDragging = true;
        dragStartContent = Content.AnchoredPosition;
        dragStartPointer = e.PressPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content is null) return;
        var canvas = RectTransform.Canvas;
        var scale = canvas?.ScaleFactor ?? 1f;
        var d = (e.Position - dragStartPointer) / scale;
        var p = dragStartContent;
        if (Horizontal) p.X += d.X;
        if (Vertical) p.Y -= d.Y;
        Content.AnchoredPosition = p;
        ClampContent();
    }

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        var k = float.IsFinite(ScrollSensitivity) ? ScrollSensitivity : 0f;
        var d = e.ScrollDelta;
        var p = Content.AnchoredPosition;
        if (Vertical) p.Y -= d.Y * k;
        else if (Horizontal) p.X += d.Y * k;
        if (Horizontal && Vertical) p.X += d.X * k;
        Content.AnchoredPosition = p;
        ClampContent();
    }
}
