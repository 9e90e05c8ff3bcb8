using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

/// <summary>
/// A line of text or a paragraph: font, size (canvas units per em), alignment, colour, wrapping and overflow.
/// An <see cref="Outline"/> on the same object draws the glyphs' outline behind them. Explicit line breaks ("\n")
/// always break; with <see cref="HorizontalOverflow"/> set to wrap, lines also break at spaces to fit the width.
/// </summary>
public sealed class Text : Graphic
{
    private string text = "";
    private Font? font;
    private int fontSize = 14;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    private float lineSpacing = 1f;
    private bool wrapAtGaps;

    private readonly List<TextLine> lines = new();
    private readonly List<PlacedGlyph> placed = new();
    private string? brokenText;
    private Font? brokenFont;
    private float brokenSize = float.NaN, brokenWidth = float.NaN;
    private int minFontSize;
    private readonly List<TextLine> fitLines = new();
    private string? fitText;
    private Font? fitFont;
    private float fitBaseSize = float.NaN, fitWidthAtBase;

    private readonly record struct PlacedGlyph(float X, float Baseline, AtlasGlyph Glyph);

    /// <summary>Breaks the text into <see cref="lines"/>, reusing the last result when nothing it depends on changed.</summary>
    private void BreakLines(Font f, float maxWidth) => BreakLines(f, maxWidth, Size);

    private void BreakLines(Font f, float maxWidth, float size)
    {
        if (ReferenceEquals(brokenText, text) && ReferenceEquals(brokenFont, f) && brokenSize == size && brokenWidth.Equals(maxWidth)) return;
        TextLayout.Break(f, text, size, maxWidth, lines, wrapAtGaps);
        brokenText = text;
        brokenFont = f;
        brokenSize = size;
        brokenWidth = maxWidth;
    }

    public string Value { get => text; set => SetField(ref text, value ?? ""); }
    public Font? Font { get => font; set => SetField(ref font, value); }
    public int FontSize { get => fontSize; set => SetField(ref fontSize, value); }
    public TextAnchor Alignment { get => alignment; set => SetField(ref alignment, value); }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => SetField(ref horizontalOverflow, value); }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set => SetField(ref verticalOverflow, value); }
    public float LineSpacing { get => lineSpacing; set => SetField(ref lineSpacing, value); }

    /// <summary>
    /// When wrapping, break at a gap of two or more spaces where the line has one, keeping the groups between gaps
    /// (a key and what it does) on one line.
    /// </summary>
    public bool WrapAtGaps
    {
        get => wrapAtGaps;
        set
        {
            if (!SetField(ref wrapAtGaps, value)) return;
            brokenText = null;
        }
    }

    /// <summary>
    /// Above 0, a text that does not wrap is drawn smaller, down to this size, when its widest line would not fit the
    /// rectangle's width at <see cref="FontSize"/> (a label that must stay inside its button).
    /// </summary>
    public int MinFontSize { get => minFontSize; set => SetField(ref minFontSize, value); }

    /// <summary>The size the text is drawn at in a rectangle of the given width (see <see cref="MinFontSize"/>).</summary>
    public float SizeForWidth(float width)
    {
        var size = Size;
        var f = font;
        if (minFontSize <= 0 || minFontSize >= size || horizontalOverflow == HorizontalWrapMode.Wrap || f is null || !(width > 0)) return size;
        if (!ReferenceEquals(fitText, text) || !ReferenceEquals(fitFont, f) || fitBaseSize != size)
        {
            TextLayout.Break(f, text, size, float.PositiveInfinity, fitLines);
            var w = 0f;
            foreach (var l in fitLines) w = MathF.Max(w, l.Width);
            fitText = text;
            fitFont = f;
            fitBaseSize = size;
            fitWidthAtBase = w;
        }
        // The pen advances by em metrics, so a line's width is proportional to the size.
        if (fitWidthAtBase <= width) return size;
        return MathF.Max(minFontSize, MathF.Floor(size * width / fitWidthAtBase));
    }

    /// <summary>The size used for layout: never negative, never NaN.</summary>
    private float Size => fontSize > 0 ? fontSize : 0;

    private float LineHeight => LineHeightAt(Size);

    private float LineHeightAt(float size) => font is null ? 0 : font.LineHeightEm * size * (float.IsFinite(lineSpacing) ? Math.Max(0, lineSpacing) : 1f);

    /// <summary>The width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            if (font is null || text.Length == 0) return 0;
            BreakLines(font, float.PositiveInfinity);
            var w = 0f;
            foreach (var l in lines) w = MathF.Max(w, l.Width);
            return w;
        }
    }

    /// <summary>The height of all lines at the rectangle's current width (wrapping when it wraps).</summary>
    public float PreferredHeight
    {
        get
        {
            if (font is null || text.Length == 0) return 0;
            BreakLines(font, WrapWidth(RectTransform.Rect.Width));
            return lines.Count * LineHeight;
        }
    }

    /// <summary>The number of lines at the rectangle's current width.</summary>
    public int LineCount
    {
        get
        {
            if (font is null || text.Length == 0) return 0;
            BreakLines(font, WrapWidth(RectTransform.Rect.Width));
            return lines.Count;
        }
    }

    /// <summary>The width of a string at a size, in canvas units.</summary>
    public static float Measure(Font font, string value, float size)
    {
        var list = new List<TextLine>();
        TextLayout.Break(font, value, size, float.PositiveInfinity, list);
        var w = 0f;
        foreach (var l in list) w = MathF.Max(w, l.Width);
        return w;
    }

    private float WrapWidth(float width) => horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0, width) : float.PositiveInfinity;

    protected internal override void Populate(ref UiDrawContext ctx)
    {
        var f = font;
        if (f is null || f.IsDestroyed || text.Length == 0 || Size <= 0) return;
        var final = FinalColor;
        if (final.A <= 0) return;
        var rect = RectTransform.Rect;
        var size = SizeForWidth(rect.Width);
        BreakLines(f, WrapWidth(rect.Width), size);
        if (lines.Count == 0) return;

        var lineHeight = LineHeightAt(size);
        var shown = lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            // Only whole lines that fit the height are drawn.
            shown = lineHeight > 0 ? Math.Min(lines.Count, (int)MathF.Floor(rect.Height / lineHeight + 1e-3f)) : 0;
            if (shown <= 0) return;
        }
        var ax = (int)alignment % 3 * 0.5f;
        var ay = (int)alignment / 3 * 0.5f;
        var blockHeight = shown * lineHeight;
        var top = rect.YMax - (rect.Height - blockHeight) * ay;

        var ppu = ctx.PixelsPerUnit;
        var pixelsPerEm = (int)MathF.Round(size * ppu);
        if (pixelsPerEm <= 0) return;
        PlaceGlyphs(f, rect, top, ax, shown, lineHeight, pixelsPerEm, size);

        var outline = GameObject.GetComponent<Outline>();
        if (outline is { Enabled: true } && outline.EffectColor.A > 0)
        {
            var color = EffectColor(outline, final);
            var d = outline.EffectDistance;
            Emit(ref ctx, ppu, new Vector2(d.X, d.Y), color);
            Emit(ref ctx, ppu, new Vector2(d.X, -d.Y), color);
            Emit(ref ctx, ppu, new Vector2(-d.X, d.Y), color);
            Emit(ref ctx, ppu, new Vector2(-d.X, -d.Y), color);
        }
        Emit(ref ctx, ppu, Vector2.Zero, final.ToRgba32());
    }

    /// <summary>Pen positions (local units) and atlas glyphs of the shown lines, rasterised at a whole pixel size.</summary>
    private void PlaceGlyphs(Font f, RectF rect, float top, float ax, int shown, float lineHeight, int pixelsPerEm, float size)
    {
        placed.Clear();
        for (var li = 0; li < shown; li++)
        {
            var line = lines[li];
            var baseline = top - f.AscentEm * size - li * lineHeight;
            var x = rect.XMin + (rect.Width - line.Width) * ax;
            var prev = default(GlyphRef);
            var hasPrev = false;
            for (var i = line.Start; i < line.End; i++)
            {
                var cp = TextLayout.CodepointAt(text, ref i);
                var g = f.GetGlyph(cp);
                if (hasPrev) x += f.KerningEm(prev, g) * size;
                prev = g;
                hasPrev = true;
                // The pen advances by the exact em metrics, so layout does not depend on the pixel size.
                if (GlyphAtlas.TryGet(f, g, pixelsPerEm, out var ag) && ag.Width > 0) placed.Add(new PlacedGlyph(x, baseline, ag));
                x += g.AdvanceEm * size;
            }
        }
    }

    private void Emit(ref UiDrawContext ctx, float ppu, Vector2 offset, uint color)
    {
        var atlas = GlyphAtlas.Texture;
        var aligned = ctx.IsAxisAligned;
        var k = 1f / ppu;
        foreach (var p in placed)
        {
            var ag = p.Glyph;
            if (aligned)
            {
                // Snapped to whole pixels: the glyph's texels land exactly on screen pixels and stay sharp.
                var pen = ctx.ToScreen(new Vector2(p.X, p.Baseline) + offset);
                pen = new Vector2(MathF.Round(pen.X), MathF.Round(pen.Y));
                var min = pen + new Vector2(ag.X0, ag.Y0);
                ctx.List.AddQuad(atlas, min, min + new Vector2(ag.Width, ag.Height), ag.UvTopLeft, ag.UvBottomRight, color);
            }
            else
            {
                var local = new RectF(p.X + ag.X0 * k + offset.X, p.Baseline - (ag.Y0 + ag.Height) * k + offset.Y, ag.Width * k, ag.Height * k);
                ctx.AddRect(atlas, local, ag.UvTopLeft, ag.UvBottomRight, color);
            }
        }
    }
}
