using System.Numerics;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

/// <summary>
/// A screen-space layer of interface elements, drawn over the 3D view at the window's full resolution.
/// Canvases draw in order of <see cref="SortingOrder"/> (higher on top). The canvas lays out and redraws its
/// elements only when something under it changed; an unchanged canvas costs a walk over its elements.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    private static readonly List<Canvas> active = new();

    private int sortingOrder;
    private long lastSignature = long.MinValue;
    private long lastLayoutSignature = long.MinValue;
    private readonly List<Graphic> hitOrder = new();
    private readonly List<ScrollRect> scrollRects = new();

    /// <summary>The canvases that are enabled, in no particular order.</summary>
    public static IReadOnlyList<Canvas> Active => active;

    public OverlayDrawList DrawList { get; } = new();

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (!SetField(ref sortingOrder, value)) return;
            DrawList.SortOrder = value;
        }
    }

    /// <summary>Window pixels per canvas unit, as of the last update.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in its own units, as of the last update.</summary>
    public Vector2 Size { get; private set; } = new(Screen.DefaultWidth, Screen.DefaultHeight);

    /// <summary>The window height the canvas was laid out for, in pixels.</summary>
    public int ScreenHeight { get; private set; } = Screen.DefaultHeight;

    /// <summary>How many times the canvas laid out and redrew its content (for tests and diagnostics).</summary>
    public int RebuildCount { get; private set; }

    public bool ReceivesPointer => GameObject.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true };

    /// <summary>Graphics in drawing order as of the last rebuild (the last is on top).</summary>
    internal List<Graphic> HitOrder => hitOrder;

    protected override void OnCreate()
    {
        DrawList.Name = GameObject.Name;
        DrawList.SortOrder = sortingOrder;
    }

    protected override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
        DrawList.Visible = true;
        Overlay.Add(DrawList);
        lastSignature = long.MinValue;
        UiSystem.Ensure();
    }

    protected override void OnDisable()
    {
        active.Remove(this);
        Overlay.Remove(DrawList);
    }

    protected override void OnDestroy()
    {
        active.Remove(this);
        Overlay.Remove(DrawList);
    }

    public Vector2 CanvasToScreen(Vector2 p) => new(p.X * ScaleFactor, ScreenHeight - p.Y * ScaleFactor);

    public Vector2 ScreenToCanvas(Vector2 p) => new(p.X / ScaleFactor, (ScreenHeight - p.Y) / ScaleFactor);

    /// <summary>Lays out and redraws the canvas if anything under it (or the window size) changed.</summary>
    public void Refresh()
    {
        var scaler = GameObject.GetComponent<CanvasScaler>();
        var w = Screen.Width;
        var h = Screen.Height;
        var scale = scaler is { Enabled: true } ? scaler.ComputeScale(w, h) : 1f;
        var extras = HashCode.Combine(w, h, scale, GlyphAtlas.Generation);
        var (signature, layoutSignature) = Signature(extras);
        if (signature == lastSignature) return;
        // Only positions or looks changed (a scrolled list, a highlighted button): draw again without layout.
        var needsLayout = layoutSignature != lastLayoutSignature;

        ScaleFactor = scale;
        ScreenHeight = h;
        Size = new Vector2(w / scale, h / scale);
        RectTransform.Invalidate();
        RectTransform.caching = true;
        try
        {
            Rebuild(needsLayout);
        }
        finally
        {
            RectTransform.caching = false;
        }
        RebuildCount++;
        if (needsLayout) LayoutCount++;
        (lastSignature, lastLayoutSignature) = Signature(HashCode.Combine(w, h, scale, GlyphAtlas.Generation));
    }

    private void Rebuild(bool layout)
    {
        var rt = RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Size;

        if (layout) LayoutRebuilder.Run(rt);
        ClampScrollRects(rt);
        var generation = GlyphAtlas.Generation;
        Draw(rt);
        // The glyph atlas may have started over while this canvas drew: its quads point at the old pixels.
        if (GlyphAtlas.Generation != generation) Draw(rt);
    }

    /// <summary>Forces the next <see cref="Refresh"/> to lay out and redraw.</summary>
    public void MarkChanged() => lastSignature = lastLayoutSignature = long.MinValue;

    /// <summary>How many of the rebuilds ran the layout (the others only drew).</summary>
    public int LayoutCount { get; private set; }

    /// <summary>Hashes of everything under the canvas that is drawn, and of everything a layout reads.</summary>
    private (long All, long Layout) Signature(int extras)
    {
        long all = extras, layout = extras;
        Walk(Transform, ref all, ref layout);
        return (all, layout);
    }

    private static void Walk(Transform t, ref long all, ref long layout)
    {
        var go = t.GameObject;
        var active = go.ActiveSelf ? 17 : 5;
        all = all * 1_000_003 + active;
        layout = layout * 1_000_003 + active;
        if (!go.ActiveSelf) return;
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            long id = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c);
            switch (c)
            {
                case RectTransform r:
                    all = (all * 31 + r.Version) * 31 + id;
                    layout = (layout * 31 + r.LayoutVersion) * 31 + id;
                    break;
                case UiBehaviour u:
                    var enabled = u.Enabled ? 1 : 0;
                    all = (all * 31 + u.Version * 2 + enabled) * 31 + id;
                    layout = (layout * 31 + u.LayoutVersion * 2 + enabled) * 31 + id;
                    break;
                case Quarvelline.Engine.Transform:
                    all = all * 31 + id;
                    layout = layout * 31 + id;
                    break;
            }
        }
        var n = t.ChildCount;
        all = all * 31 + n;
        layout = layout * 31 + n;
        for (var i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.GetComponent<Canvas>() is not null) continue;
            Walk(child, ref all, ref layout);
        }
    }

    private void ClampScrollRects(RectTransform root)
    {
        scrollRects.Clear();
        root.GameObject.GetComponentsInChildren(scrollRects);
        foreach (var s in scrollRects) s.ClampContent();
    }

    private void Draw(RectTransform root)
    {
        DrawList.Clear();
        hitOrder.Clear();
        var ctx = new UiDrawContext(this, DrawList);
        Visit(root, Matrix3x2.Identity, null, ref ctx);
        DrawList.MarkChanged();
    }

    private void Visit(RectTransform rt, Matrix3x2 parentMatrix, RectI? clip, ref UiDrawContext ctx)
    {
        var go = rt.GameObject;
        if (!go.ActiveSelf) return;
        var m = rt.LocalMatrix * parentMatrix;
        rt.canvasMatrix = m;
        rt.clip = clip;
        rt.drawnBy = this;

        rt.Resolve();
        var graphic = rt.graphic;
        if (graphic is { Enabled: true } && (clip is not { } c0 || Overlaps(rt, m, c0)))
        {
            ctx.Matrix = m;
            ctx.Clip = clip;
            graphic.Populate(ref ctx);
            hitOrder.Add(graphic);
        }

        var mask = rt.mask;
        var pushed = false;
        if (mask is { Enabled: true })
        {
            var r = rt.Rect;
            var a = CanvasToScreen(Vector2.Transform(new Vector2(r.XMin, r.YMin), m));
            var b = CanvasToScreen(Vector2.Transform(new Vector2(r.XMax, r.YMax), m));
            var c = CanvasToScreen(Vector2.Transform(new Vector2(r.XMin, r.YMax), m));
            var d = CanvasToScreen(Vector2.Transform(new Vector2(r.XMax, r.YMin), m));
            var x0 = (int)MathF.Round(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)));
            var x1 = (int)MathF.Round(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)));
            var y0 = (int)MathF.Round(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
            var y1 = (int)MathF.Round(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
            var rect = new RectI(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            DrawList.PushClip(rect);
            clip = DrawList.CurrentClip;
            pushed = true;
        }

        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child is null || child.OwnCanvas is not null) continue;
            Visit(child, m, clip, ref ctx);
        }
        if (pushed) DrawList.PopClip();
    }

    /// <summary>
    /// Whether an element can show inside a scissor. Rows scrolled out of a list are skipped; the test allows half
    /// the element's size around it, for texts that spill over their rectangle.
    /// </summary>
    private bool Overlaps(RectTransform rt, Matrix3x2 m, RectI clip)
    {
        var r = rt.Rect;
        var margin = MathF.Max(r.Width, r.Height) * 0.5f;
        var a = CanvasToScreen(Vector2.Transform(new Vector2(r.XMin - margin, r.YMin - margin), m));
        var b = CanvasToScreen(Vector2.Transform(new Vector2(r.XMax + margin, r.YMax + margin), m));
        var c = CanvasToScreen(Vector2.Transform(new Vector2(r.XMin - margin, r.YMax + margin), m));
        var d = CanvasToScreen(Vector2.Transform(new Vector2(r.XMax + margin, r.YMin - margin), m));
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX >= clip.X && minX <= clip.XMax && maxY >= clip.Y && minY <= clip.YMax;
    }

    /// <summary>The topmost graphic with hits switched on under a window pixel, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = hitOrder.Count - 1; i >= 0; i--)
        {
            var g = hitOrder[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled || g.IsDestroyed) continue;
            var rt = g.RectTransform;
            if (rt.clip is { } c && !c.Contains((int)MathF.Floor(screenPoint.X), (int)MathF.Floor(screenPoint.Y))) continue;
            if (!Matrix3x2.Invert(rt.canvasMatrix, out var inv)) continue;
            var local = Vector2.Transform(ScreenToCanvas(screenPoint), inv);
            if (rt.Rect.ContainsInclusive(local)) return g;
        }
        return null;
    }
}
