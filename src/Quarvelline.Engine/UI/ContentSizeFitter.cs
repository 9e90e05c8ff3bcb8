/*
 * Resizes an element one axis at a time, to the minimum or preferred size LayoutUtility reports,
 * whenever SetAxis is called.
 */
namespace Quarvelline.Engine.UI;

/// <summary>Sizes its own element to what its content asks for.</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    private FitMode horizontalFit, verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => SetField(ref horizontalFit, value); }
    public FitMode VerticalFit { get => verticalFit; set => SetField(ref verticalFit, value); }

    /// <summary>
    /// Axis 0 uses the horizontal mode, any other value the vertical; an unconstrained axis keeps
    /// its size.
    /// </summary>
    internal void SetAxis(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rt = RectTransform;
        // Any remaining mode except MinSize takes the preferred size.
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
