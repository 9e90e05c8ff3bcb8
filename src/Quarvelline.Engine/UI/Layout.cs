/*
 * Computes the sizes and positions of interface elements from what they ask for and the room they
 * have. For each axis, LayoutRebuilder first lets the groups add up their children's requests from
 * the leaves upward, then applies fitters and groups from the root downward. LayoutUtility answers
 * each request from a LayoutElement, a nested group's stored totals or a measured text, in that
 * order. The groups keep their totals per axis between the two steps, so calculating must come
 * before setting. Axis 0 is horizontal and axis 1 vertical throughout.
 */
using System.Numerics;

namespace Quarvelline.Engine.UI;

/// <summary>
/// Sizes an element asks of the layout group it is in. A negative value (-1) leaves that size to the element's own
/// content (a text's measured size) or, without content, at 0.
/// </summary>
public sealed class LayoutElement : UiBehaviour
{
    private bool ignoreLayout;
    /// <summary>
    /// Negative means unset, while 0 is a real request: a preferred width of 0 hides the measured
    /// width of a text.
    /// </summary>
    private float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;

    public bool IgnoreLayout { get => ignoreLayout; set => SetField(ref ignoreLayout, value); }
    public float MinWidth { get => minWidth; set => SetField(ref minWidth, value); }
    public float MinHeight { get => minHeight; set => SetField(ref minHeight, value); }
    public float PreferredWidth { get => preferredWidth; set => SetField(ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => SetField(ref preferredHeight, value); }
    public float FlexibleWidth { get => flexibleWidth; set => SetField(ref flexibleWidth, value); }
    public float FlexibleHeight { get => flexibleHeight; set => SetField(ref flexibleHeight, value); }
}

/// <summary>Inner margins of a layout group.</summary>
public struct Padding : IEquatable<Padding>
{
    public float Left, Right, Top, Bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;

    /// <summary>
    /// Compares exactly, without a tolerance, so a NaN margin makes a padding unequal even to
    /// itself.
    /// </summary>
    public readonly bool Equals(Padding o) => Left == o.Left && Right == o.Right && Top == o.Top && Bottom == o.Bottom;
    public override readonly bool Equals(object? obj) => obj is Padding p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Left, Right, Top, Bottom);
}

/// <summary>Reads the sizes that elements ask for.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);

    /// <summary>
    /// Lifted to the minimum, so callers can blend from minimum to preferred without going
    /// backwards: minimum 80 and preferred 50 give 80.
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => MathF.Max(Get(rt, axis, 0), Get(rt, axis, 1));

    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2);

    /// <summary>kind 0 = minimum, 1 = preferred, 2 = flexible. An explicit layout element value wins over content.</summary>
    private static float Get(RectTransform rt, int axis, int kind)
    {
        rt.Resolve();
        var le = rt.layoutElement;
        if (le is { Enabled: true })
        {
            // Kind 2 reaches the last two arms, since kinds 0 and 1 are matched before them for
            // both axes.
            var v = (axis, kind) switch
            {
                (0, 0) => le.MinWidth,
                (1, 0) => le.MinHeight,
                (0, 1) => le.PreferredWidth,
                (1, 1) => le.PreferredHeight,
                (0, _) => le.FlexibleWidth,
                _ => le.FlexibleHeight,
            };
            // Each value falls through on its own, and NaN does so too. With MinWidth 40 and
            // PreferredWidth unset on a text 100 wide, the minimum is 40 and the preferred width
            // 100.
            if (v >= 0) return v;
        }
        var group = rt.layoutGroup;
        // A nested group answers with the totals of its last CalculateAxis, which is why children
        // are calculated before their parent. It also hides a text on the same element.
        if (group is { Enabled: true }) return group.Get(axis, kind);
        // A text offers only a preferred size; its minimum and flexibility stay 0 unless a layout
        // element sets them.
        if (kind == 1 && rt.text is { Enabled: true } text)
            return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        return 0;
    }

    /// <summary>
    /// A disabled layout element does not opt out. An ignored child is left out of its parent's
    /// sums and placement, but LayoutRebuilder still visits it, so its own fitters and group run.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rt)
    {
        rt.Resolve();
        return rt.layoutElement is { Enabled: true, IgnoreLayout: true };
    }
}

/// <summary>Base of the layout groups: arranges the active children of its element.</summary>
public abstract class LayoutGroup : UiBehaviour
{
    private Padding padding;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// Indexed by axis and including the group's own padding. SetTotals writes them while
    /// calculating; SetAxis and the parent's size requests read them afterwards.
    /// </summary>
    private readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];
    /// <summary>
    /// Reused between passes and valid only after CollectChildren; its order is the sibling order,
    /// which becomes the order along the row or column.
    /// </summary>
    protected readonly List<RectTransform> children = new();

    public Padding Padding { get => padding; set => SetField(ref padding, value); }
    public TextAnchor ChildAlignment { get => childAlignment; set => SetField(ref childAlignment, value); }

    internal float Get(int axis, int kind) => kind switch
    {
        0 => totalMin[axis],
        1 => totalPreferred[axis],
        _ => totalFlexible[axis],
    };

    internal void CollectChildren()
    {
        children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.IgnoresLayout(rt)) continue;
            children.Add(rt);
        }
    }

    internal abstract void CalculateAxis(int axis);
    internal abstract void SetAxis(int axis);

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        totalMin[axis] = min;
        // Keeps preferred at or above minimum, so the range that SetAxis interpolates over is not
        // negative.
        totalPreferred[axis] = MathF.Max(min, preferred);
        totalFlexible[axis] = flexible;
    }

    /// <summary>0 = left or top, 0.5 = centre, 1 = right or bottom.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>
    /// Takes the content size without padding and returns the offset from the left or top edge.
    /// Size 300, margins of 10 and content 200 leave a surplus of 80; centred, that gives 10 + 40 =
    /// 50. Content that is too large makes the surplus negative and can move the start before the
    /// edge.
    /// </summary>
    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.Size[axis];
        var surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    protected static void SetChild(RectTransform child, int axis, float pos, float size) => child.SetInsetAndSizeFromLeftOrTop(axis, pos, size);

    /// <summary>
    /// Moves the child and passes its present SizeDelta back as the size, for children whose size
    /// the group does not control.
    /// </summary>
    protected static void SetChild(RectTransform child, int axis, float pos) => child.SetInsetAndSizeFromLeftOrTop(axis, pos, child.SizeDelta[axis]);
}

/// <summary>Lays its children out in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool childControlWidth, childControlHeight, childForceExpandWidth = true, childForceExpandHeight = true;

    protected abstract bool IsVertical { get; }

    public float Spacing { get => spacing; set => SetField(ref spacing, value); }
    public bool ChildControlWidth { get => childControlWidth; set => SetField(ref childControlWidth, value); }
    public bool ChildControlHeight { get => childControlHeight; set => SetField(ref childControlHeight, value); }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => SetField(ref childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => SetField(ref childForceExpandHeight, value); }

    /// <summary>
    /// Guards the running sums: one NaN or infinite gap would otherwise spread to the position of
    /// each later child.
    /// </summary>
    private float SafeSpacing => float.IsFinite(spacing) ? spacing : 0;

    private void ChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children as well, so their slots share the surplus although
        // their own size stays as it is.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }

    internal override void CalculateAxis(int axis)
    {
        CollectChildren();
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        // Exclusive or picks the cross axis: a column (true) on axis 0 and a row (false) on axis 1
        // both give true.
        var across = IsVertical ^ (axis == 1);
        foreach (var child in children)
        {
            ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (across)
            {
                // Across the group, children overlap in range, so the largest one decides and
                // spacing plays no part. Starting from the padding covers a group without
                // children.
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + SafeSpacing;
                totalPreferred += preferred + SafeSpacing;
                totalFlexible += flexible;
            }
        }
        // Three children need two gaps, but the loop has added three.
        if (!across && children.Count > 0)
        {
            totalMin -= SafeSpacing;
            totalPreferred -= SafeSpacing;
        }
        SetTotals(axis, totalMin, totalPreferred, totalFlexible);
    }

    internal override void SetAxis(int axis)
    {
        // Refills the list rather than relying on what the calculating step left; the totals,
        // however, do come from that step.
        CollectChildren();
        var size = RectTransform.Rect.Size[axis];
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = AlignmentOnAxis(axis);
        var across = IsVertical ^ (axis == 1);
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (across)
        {
            var inner = size - pad;
            foreach (var child in children)
            {
                ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                var upper = flexible > 0 ? size : preferred;
                // The minimum is applied last, so a child with minimum 90 in an inner room of 80
                // gets 90 and overflows.
                var required = MathF.Max(min, MathF.Min(inner, upper));
                var start = StartOffset(axis, required);
                // An uncontrolled child is aligned inside its slot instead of resized: 40 wide in
                // a slot of 100, centred, it moves 30 further.
                if (control) SetChild(child, axis, start, required);
                else SetChild(child, axis, start + (required - child.SizeDelta[axis]) * alignment);
            }
            return;
        }

        // Stays at the leading padding when there is no surplus, so content that is too large runs
        // past the far edge whatever the alignment.
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var totalPreferred = Get(axis, 1);
        var totalMin = Get(axis, 0);
        var totalFlexible = Get(axis, 2);
        var itemFlexibleMultiplier = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // The stored total already holds the padding and StartOffset adds it again, so it is
            // taken off first.
            if (totalFlexible == 0) pos = StartOffset(axis, totalPreferred - pad);
            else itemFlexibleMultiplier = surplus / totalFlexible;
        }
        var minMaxLerp = 0f;
        // Below the preferred total, children shrink together toward their minimums; above it the
        // clamp holds 1 and flexibility hands out the rest. Equal totals skip the division.
        if (totalMin != totalPreferred) minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        foreach (var child in children)
        {
            ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            // With a surplus of 90 and a flexible total of 3, a child of preferred size 100 and
            // flexibility 2 gets 100 + 2 * 30 = 160.
            var childSize = min + (preferred - min) * minMaxLerp + flexible * itemFlexibleMultiplier;
            if (control) SetChild(child, axis, pos, childSize);
            else SetChild(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment);
            // Advances by the slot, not by the child's own size, so uncontrolled children stay
            // evenly spread.
            pos += childSize + SafeSpacing;
        }
    }
}

/// <summary>
/// Widths add up along the row, while each height is fitted on its own.
/// </summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>
/// Heights add up along the column, while each width is fitted on its own.
/// </summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

/// <summary>Sizes its own element to what its content asks for.</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    private FitMode horizontalFit, verticalFit;

    public FitMode HorizontalFit { get => horizontalFit; set => SetField(ref horizontalFit, value); }
    public FitMode VerticalFit { get => verticalFit; set => SetField(ref verticalFit, value); }

    /// <summary>
    /// Measures the element's own content, so a group on the same element must have calculated this
    /// axis already. It runs before that group's SetAxis, which then places children in the new
    /// size.
    /// </summary>
    internal void SetAxis(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rt = RectTransform;
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

public enum AspectMode { None = 0, EnvelopeParent = 1, FitInParent = 2 }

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
        // Zero, negative, NaN and infinite ratios act as 1, which keeps the division below finite.
        var ratio = aspectRatio > 0 && float.IsFinite(aspectRatio) ? aspectRatio : 1f;
        var rt = RectTransform;
        var parent = rt.ParentRect;
        if (parent is null) return;
        var p = parent.Size;
        // With the anchors stretched over the parent, SizeDelta is the difference from the
        // parent's size, hence the subtractions below.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.AnchoredPosition = Vector2.Zero;
        // True when a box as high as the parent would be narrower than it. For a parent of 200 by
        // 100 and ratio 1, enveloping matches the width and gives 200 by 200; fitting flips the
        // choice, matches the height and gives 100 by 100.
        var widthLimited = p.Y * ratio < p.X;
        if (widthLimited ^ (mode == AspectMode.FitInParent)) rt.SizeDelta = new Vector2(0, p.X / ratio - p.Y);
        else rt.SizeDelta = new Vector2(p.Y * ratio - p.X, 0);
    }
}

/// <summary>Runs the layout of a canvas: widths first (sizes asked bottom-up, then set top-down), then heights.</summary>
internal static class LayoutRebuilder
{
    public static void Run(RectTransform root)
    {
        // Heights are asked for only after widths are set, so a height that depends on the width
        // sees the new one.
        for (var axis = 0; axis < 2; axis++)
        {
            Calculate(root, axis);
            Set(root, axis);
        }
    }

    private static void Calculate(RectTransform rt, int axis)
    {
        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var child = go.GetComponent<RectTransform>();
            // A child with its own canvas is not descended into, yet its parent's group still
            // counts and places it, as CollectChildren does not test for a canvas.
            if (child is null || child.OwnCanvas is not null) continue;
            Calculate(child, axis);
        }
        rt.Resolve();
        if (rt.layoutGroup is { Enabled: true } group) group.CalculateAxis(axis);
    }

    private static void Set(RectTransform rt, int axis)
    {
        rt.Resolve();
        // Runs in both passes although it writes both axes, because the parent's height may still
        // change after the width pass.
        if (rt.aspectFitter is { Enabled: true } aspect) aspect.Apply();
        if (rt.sizeFitter is { Enabled: true } fitter) fitter.SetAxis(axis);
        if (rt.layoutGroup is { Enabled: true } group) group.SetAxis(axis);
        var t = rt.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var childGo = t.GetChild(i).GameObject;
            if (!childGo.ActiveSelf) continue;
            var child = childGo.GetComponent<RectTransform>();
            if (child is null || child.OwnCanvas is not null) continue;
            // Comes last so that children read a parent rectangle already settled on this axis.
            Set(child, axis);
        }
    }
}
