namespace Quarvelline.Engine.UI;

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
