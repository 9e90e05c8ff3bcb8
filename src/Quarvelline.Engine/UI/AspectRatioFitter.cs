/*
 * Sizes an element from its parent: Apply stretches the anchors over the parent, then corrects one
 * axis through SizeDelta.
 */
using System.Numerics;

namespace Quarvelline.Engine.UI;

/// <summary>Keeps its element at an aspect ratio, covering (envelope) or fitting inside its parent.</summary>
public sealed class AspectRatioFitter : UiBehaviour
{
    private AspectMode mode;
    private float aspectRatio = 1;

    public AspectMode Mode { get => mode; set => SetField(ref mode, value); }

    /// <summary>Width divided by height.</summary>
    public float AspectRatio { get => aspectRatio; set => SetField(ref aspectRatio, value); }

    internal void Apply()
    {
        if (mode == AspectMode.None) return;
        // Zero, negative, NaN and infinite ratios count as 1, which keeps the division below
        // finite.
        var ratio = aspectRatio > 0 && float.IsFinite(aspectRatio) ? aspectRatio : 1f;
        var rt = RectTransform;
        var parent = rt.ParentRect;
        if (parent is null) return;
        var p = parent.Size;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        var widthLimited = p.Y * ratio < p.X;
        // For a 200 x 100 parent and ratio 1, enveloping adds 100 to the height (200 x 200);
        // fitting takes 100 off the width (100 x 100).
        if (widthLimited ^ (mode == AspectMode.FitInParent)) rt.SizeDelta = new Vector2(0, p.X / ratio - p.Y);
        else rt.SizeDelta = new Vector2(p.Y * ratio - p.X, 0);
    }
}
