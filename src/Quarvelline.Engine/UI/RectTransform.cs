using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

/// <summary>
/// The rectangle of an interface element, laid out inside its parent's rectangle. Coordinates are canvas units with
/// y up; anchors are points of the parent's rectangle in 0..1 ((0,0) lower left, (1,1) upper right); the pivot is the
/// point of this rectangle that sits at the anchored position. A size component of 0 along an axis whose two anchors
/// differ means exactly the span between the anchors.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private float rotation;
    private Vector2 scale = Vector2.One;

    /// <summary>Changes with every edit of the rectangle; canvases compare it to find unchanged content.</summary>
    public int Version { get => version; private set => version = value; }

    private int version;

    /// <summary>Changes only with edits that can change sizes: anchors, pivot and size (not position, rotation or scale).</summary>
    public int LayoutVersion { get; private set; }

    // While a canvas lays out and draws, sizes are remembered until any rectangle changes (each size depends on
    // the sizes above it, so without this every read would walk up to the canvas).
    private static int epoch;
    internal static bool caching;
    private int cachedEpoch = -1;
    private Vector2 cachedSize;

    /// <summary>Forgets every remembered size and component (the hierarchy or a canvas size changed).</summary>
    internal static void Invalidate()
    {
        epoch++;
        pass++;
    }

    // The interface components on this object, looked up once per layout-and-draw pass.
    private static int pass;
    private int resolvedPass = -1;
    private Canvas? ownCanvas;
    private RectTransform? parentRect;
    internal LayoutElement? layoutElement;
    internal LayoutGroup? layoutGroup;
    internal Text? text;
    internal Graphic? graphic;
    internal RectMask? mask;
    internal ContentSizeFitter? sizeFitter;
    internal AspectRatioFitter? aspectFitter;

    /// <summary>Looks the object's interface components up (once per pass while a canvas works, else every time).</summary>
    internal void Resolve()
    {
        if (caching && resolvedPass == pass) return;
        resolvedPass = caching ? pass : -1;
        ownCanvas = null;
        layoutElement = null;
        layoutGroup = null;
        text = null;
        graphic = null;
        mask = null;
        sizeFitter = null;
        aspectFitter = null;
        var list = GameObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Canvas c: ownCanvas ??= c; break;
                case LayoutElement le: layoutElement ??= le; break;
                case LayoutGroup g: layoutGroup ??= g; break;
                case Text t: text ??= t; graphic ??= t; break;
                case Graphic gr: graphic ??= gr; break;
                case RectMask m: mask ??= m; break;
                case ContentSizeFitter f: sizeFitter ??= f; break;
                case AspectRatioFitter a: aspectFitter ??= a; break;
            }
        }
        parentRect = ownCanvas is null ? Transform.Parent?.GameObject.GetComponent<RectTransform>() : null;
    }

    internal Canvas? OwnCanvas
    {
        get
        {
            Resolve();
            return ownCanvas;
        }
    }

    // Filled by the canvas while it draws: the element's local-to-canvas matrix and its scissor.
    internal Matrix3x2 canvasMatrix = Matrix3x2.Identity;
    internal RectI? clip;
    internal Canvas? drawnBy;

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value, true); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value, true); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value, true); }

    /// <summary>The pivot's offset from the anchor reference point (the anchors interpolated at the pivot).</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    /// <summary>The size minus the span between the anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value, true); }

    /// <summary>Rotation about the pivot, degrees, counter-clockwise on screen.</summary>
    public float Rotation
    {
        get => rotation;
        set
        {
            if (rotation.Equals(value)) return;
            rotation = value;
            Version++;
        }
    }

    public Vector2 Scale { get => scale; set => Set(ref scale, value); }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            SizeDelta = sizeDelta - offset;
            AnchoredPosition = anchoredPosition + offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            SizeDelta = sizeDelta + offset;
            AnchoredPosition = anchoredPosition + offset * pivot;
        }
    }

    /// <summary>The rectangle of the parent element, or null for a root (a canvas or an object outside any).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            Resolve();
            return parentRect;
        }
    }

    /// <summary>The rectangle in its own space: the pivot at the origin.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (caching && cachedEpoch == epoch) return cachedSize;
            var size = ComputeSize();
            if (caching)
            {
                cachedSize = size;
                cachedEpoch = epoch;
            }
            return size;
        }
    }

    /// <summary>Forgets the remembered sizes of this element and everything under it.</summary>
    private void InvalidateSubtree()
    {
        // A remembered child implies a remembered parent, so an element that remembers nothing has no child that does.
        if (cachedEpoch != epoch) return;
        cachedEpoch = -1;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.GetComponent<RectTransform>()?.InvalidateSubtree();
    }

    private Vector2 ComputeSize()
    {
        {
            var canvas = OwnCanvas;
            if (canvas is not null) return canvas.Size;
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            var size = (anchorMax - anchorMin) * parentSize + sizeDelta;
            return new Vector2(SafeSize(size.X), SafeSize(size.Y));
        }
    }

    /// <summary>Where the pivot sits in the parent's space.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (OwnCanvas is not null) return Vector2.Zero;
            var parent = ParentRect;
            if (parent is null) return anchoredPosition;
            var pr = parent.Rect;
            var reference = Vector2.Lerp(anchorMin, anchorMax, pivot);
            return new Vector2(pr.X + reference.X * pr.Width, pr.Y + reference.Y * pr.Height) + anchoredPosition;
        }
    }

    /// <summary>This element's space to the parent's space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            if (OwnCanvas is not null) return Matrix3x2.Identity;
            var m = Matrix3x2.CreateScale(scale);
            if (rotation != 0 && float.IsFinite(rotation)) m *= Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f));
            return m * Matrix3x2.CreateTranslation(LocalPivotPosition);
        }
    }

    /// <summary>This element's space to its canvas's space (canvas units, origin at the canvas's lower-left corner).</summary>
    public Matrix3x2 CanvasMatrix
    {
        get
        {
            var m = LocalMatrix;
            var parent = ParentRect;
            return parent is null ? m : m * parent.CanvasMatrix;
        }
    }

    /// <summary>The canvas this element is drawn on (the nearest up the hierarchy).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// The four corners in canvas units: lower left, upper left, upper right, lower right.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = CanvasMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The four corners in window pixels (origin top-left, y down), same order as <see cref="GetWorldCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        GetWorldCorners(corners);
        var canvas = Canvas;
        for (var i = 0; i < 4; i++) corners[i] = canvas is null ? corners[i] : canvas.CanvasToScreen(corners[i]);
    }

    /// <summary>
    /// Turns a window pixel (origin top-left) into a point of this rectangle's own space.
    /// False when the element has no canvas or its transform cannot be inverted (zero scale).
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        var canvas = Canvas;
        if (canvas is null) return false;
        if (!Matrix3x2.Invert(CanvasMatrix, out var inverse)) return false;
        localPoint = Vector2.Transform(canvas.ScreenToCanvas(screenPoint), inverse);
        return float.IsFinite(localPoint.X) && float.IsFinite(localPoint.Y);
    }

    /// <summary>Whether a window pixel lies inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var p) && Rect.ContainsInclusive(p);

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>
    /// Hangs the rectangle on the parent's left (axis 0) or top (axis 1) edge at <paramref name="inset"/> with
    /// <paramref name="size"/> along that axis. Layout groups place their children this way.
    /// </summary>
    public void SetInsetAndSizeFromLeftOrTop(int axis, float inset, float size)
    {
        var amin = anchorMin;
        var amax = anchorMax;
        var pos = anchoredPosition;
        var d = sizeDelta;
        if (axis == 0)
        {
            amin.X = amax.X = 0;
            d.X = size;
            pos.X = inset + size * pivot.X;
        }
        else
        {
            amin.Y = amax.Y = 1;
            d.Y = size;
            pos.Y = -inset - size * (1 - pivot.Y);
        }
        AnchorMin = amin;
        AnchorMax = amax;
        SizeDelta = d;
        AnchoredPosition = pos;
    }

    private void Set(ref Vector2 field, Vector2 value, bool affectsLayout = false)
    {
        if (field.Equals(value)) return;
        field = value;
        Version++;
        if (!affectsLayout) return;
        LayoutVersion++;
        if (caching) InvalidateSubtree();
        else epoch++;
    }

    private static float SafeSize(float v) => float.IsFinite(v) ? v : 0f;
}

internal static class RectExtensions
{
    public static bool ContainsInclusive(this RectF r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
}
