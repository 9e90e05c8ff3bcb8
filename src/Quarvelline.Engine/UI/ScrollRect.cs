using System.Numerics;

namespace Quarvelline.Engine.UI;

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
        if (!Matrix3x2.Invert(viewRect.CanvasMatrix, out var toView)) return false;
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
            // Content shorter than the view, or scrolled past its top end, lines up with the view's top.
            if (content.Height <= view.Height || content.YMax < view.YMax) offset.Y = view.YMax - content.YMax;
            else if (content.YMin > view.YMin) offset.Y = view.YMin - content.YMin;
        }
        if (Horizontal)
        {
            if (content.Width <= view.Width || content.XMin > view.XMin) offset.X = view.XMin - content.XMin;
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
