using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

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
