using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

/// <summary>A rectangle cut from a texture, with a pivot and a pixel density.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectI rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite cut from <paramref name="texture"/>; <paramref name="rect"/> in pixels, origin top-left.</summary>
    public static Sprite Create(Texture2D texture, RectI rect, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit);

    public string Name { get; set; } = "Sprite";
    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels in the texture (origin top-left).</summary>
    public RectI Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public bool IsDestroyed { get; private set; }

    public void Destroy() => IsDestroyed = true;

    /// <summary>Texture coordinates of the sprite's top-left and bottom-right corners.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) Uv
    {
        get
        {
            var w = (float)Texture.Width;
            var h = (float)Texture.Height;
            return (new Vector2(Rect.X / w, Rect.Y / h), new Vector2(Rect.XMax / w, Rect.YMax / h));
        }
    }
}

/// <summary>What a graphic needs while it writes its shapes into its canvas's draw list.</summary>
public struct UiDrawContext
{
    internal UiDrawContext(Canvas canvas, OverlayDrawList list)
    {
        Canvas = canvas;
        List = list;
        Matrix = Matrix3x2.Identity;
        Clip = null;
    }

    public Canvas Canvas { get; }
    public OverlayDrawList List { get; }

    /// <summary>The element's space to canvas space.</summary>
    public Matrix3x2 Matrix { get; internal set; }
    public RectI? Clip { get; internal set; }

    public readonly float PixelsPerUnit => Canvas.ScaleFactor * MathF.Sqrt(Matrix.M11 * Matrix.M11 + Matrix.M12 * Matrix.M12);

    /// <summary>True when the element is neither rotated nor skewed on screen.</summary>
    public readonly bool IsAxisAligned => Matrix.M12 == 0 && Matrix.M21 == 0 && Matrix.M11 > 0 && Matrix.M22 > 0;

    public readonly Vector2 ToScreen(Vector2 local) => Canvas.CanvasToScreen(Vector2.Transform(local, Matrix));

    /// <summary>A quad over a local rectangle; <paramref name="uvTopLeft"/> maps to its upper-left corner.</summary>
    public readonly void AddRect(Texture2D texture, RectF local, Vector2 uvTopLeft, Vector2 uvBottomRight, uint color)
    {
        var tl = ToScreen(new Vector2(local.XMin, local.YMax));
        var tr = ToScreen(new Vector2(local.XMax, local.YMax));
        var br = ToScreen(new Vector2(local.XMax, local.YMin));
        var bl = ToScreen(new Vector2(local.XMin, local.YMin));
        List.AddQuad(texture,
            new OverlayVertex(tl, uvTopLeft, color),
            new OverlayVertex(tr, new Vector2(uvBottomRight.X, uvTopLeft.Y), color),
            new OverlayVertex(br, uvBottomRight, color),
            new OverlayVertex(bl, new Vector2(uvTopLeft.X, uvBottomRight.Y), color));
    }

    /// <summary>A plain filled local rectangle.</summary>
    public readonly void AddSolid(RectF local, uint color)
    {
        var (tex, uv) = GlyphAtlas.WhitePixel;
        AddRect(tex, local, uv, uv, color);
    }
}

/// <summary>Base of everything a canvas draws: a colour, a tint driven by controls and a pointer-hit switch.</summary>
public abstract class Graphic : UiBehaviour
{
    private Color color = Color.White;
    private Color tint = Color.White;
    private float shownAlpha = 1f;
    private bool raycastTarget = true;

    public Color Color { get => color; set => SetVisual(ref color, value); }

    /// <summary>Whether pointer presses stop at this graphic.</summary>
    public bool RaycastTarget { get => raycastTarget; set => SetVisual(ref raycastTarget, value); }

    /// <summary>The tint a control lays over the colour (its normal, highlighted, pressed... colour).</summary>
    public Color Tint { get => tint; set => SetVisual(ref tint, value); }

    /// <summary>An extra opacity a control uses to show or hide the graphic (a toggle's check mark).</summary>
    public float ShownAlpha { get => shownAlpha; set => SetVisual(ref shownAlpha, value); }

    /// <summary>The colour the vertices get: colour times tint, opacity times <see cref="ShownAlpha"/>.</summary>
    public Color FinalColor
    {
        get
        {
            var c = color * tint;
            var a = float.IsFinite(shownAlpha) ? Math.Clamp(shownAlpha, 0f, 1f) : 1f;
            return c with { A = c.A * a };
        }
    }

    protected override void OnCreate()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Writes the graphic's shapes; the context knows the element's place on screen.</summary>
    protected internal abstract void Populate(ref UiDrawContext ctx);

    /// <summary>The effect colour with the graphic's own opacity applied.</summary>
    protected static uint EffectColor(Outline outline, Color final) => (outline.EffectColor with { A = outline.EffectColor.A * final.A }).ToRgba32();
}

/// <summary>A filled rectangle, or a sprite stretched over the rectangle, tinted by the colour.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;

    public Sprite? Sprite { get => sprite; set => SetVisual(ref sprite, value); }

    protected internal override void Populate(ref UiDrawContext ctx)
    {
        var final = FinalColor;
        if (final.A <= 0) return;
        var rect = RectTransform.Rect;
        var s = sprite;
        if (s is null || s.IsDestroyed) ctx.AddSolid(rect, final.ToRgba32());
        else
        {
            var (uv0, uv1) = s.Uv;
            ctx.AddRect(s.Texture, rect, uv0, uv1, final.ToRgba32());
        }
    }
}

/// <summary>A texture shown through a UV rectangle (which may reach outside 0..1 on a repeating texture).</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? texture;
    private RectF uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => texture; set => SetVisual(ref texture, value); }

    /// <summary>The part of the texture shown: x, y, width, height in texture coordinates, v from the top row.</summary>
    public RectF UvRect { get => uvRect; set => SetVisual(ref uvRect, value); }

    protected internal override void Populate(ref UiDrawContext ctx)
    {
        var final = FinalColor;
        if (final.A <= 0) return;
        var tex = texture ?? Texture2D.White;
        var uv = uvRect;
        ctx.AddRect(tex, RectTransform.Rect, new Vector2(uv.XMin, uv.YMin), new Vector2(uv.XMax, uv.YMax), final.ToRgba32());
    }
}

/// <summary>Draws the graphic's shape four more times behind it, shifted diagonally, in the effect colour.</summary>
public sealed class Outline : UiBehaviour
{
    private Color effectColor = new(0, 0, 0, 0.5f);
    private Vector2 effectDistance = new(1, -1);

    public Color EffectColor { get => effectColor; set => SetVisual(ref effectColor, value); }

    /// <summary>The shift in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get => effectDistance; set => SetVisual(ref effectDistance, value); }
}
