using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.UI;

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
