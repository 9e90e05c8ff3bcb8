/*
 * Sizes and places the children of a row or a column, and drives that work over a whole tree of
 * elements. LayoutRebuilder.Run makes a width pass and then a height pass. In each, Calculate
 * works up from the leaves so that enabled groups store their totals, and Set works down so that a
 * parent has its size on that axis before its children are placed. CalculateAxis has to run before
 * SetAxis for the same axis, because SetAxis reads the stored totals back through Get.
 */
namespace Quarvelline.Engine.UI;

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
    /// NaN or infinite spacing counts as 0 so that it cannot spoil the sums; a negative value
    /// passes and makes neighbours overlap.
    /// </summary>
    private float SafeSpacing => float.IsFinite(spacing) ? spacing : 0;

    /// <summary>
    /// An uncontrolled child reports its SizeDelta as both minimum and preferred size, so it never
    /// shrinks. Forced expansion still lifts its flexibility to at least 1: the slot grows while
    /// the child keeps its own size.
    /// </summary>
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
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }

    // Between the minimum and the preferred size by the group's room, plus a share of the surplus by flexibility.
    private float ChildSize(RectTransform child, int axis, bool control, bool expand, float minMaxLerp, float flexibleMultiplier)
    {
        ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
        // Minimum 50, preferred 100 and lerp 0.5 without a flexible share give 75; lerp 1,
        // flexibility 2 and multiplier 30 give 160.
        return min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
    }

    internal override void CalculateAxis(int axis)
    {
        CollectChildren();
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        // True on the axis where children do not follow one another: widths in a column, heights
        // in a row.
        var across = IsVertical ^ (axis == 1);
        foreach (var child in children)
        {
            ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (across)
            {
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
        // The loop adds a gap after each child, so one is taken back. Padding 20, minimums 50 and
        // 30 and spacing 10 give 20 + 60 + 40 - 10 = 110. An empty group keeps just its padding.
        if (!across && children.Count > 0)
        {
            totalMin -= SafeSpacing;
            totalPreferred -= SafeSpacing;
        }
        SetTotals(axis, totalMin, totalPreferred, totalFlexible);
    }

    internal override void SetAxis(int axis)
    {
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
                // A flexible child may fill the inner room, another stops at its preferred size,
                // and the minimum wins over both. In size 100 with padding 20, a preferred 50
                // stays 50, or becomes 80 when flexible.
                var upper = flexible > 0 ? size : preferred;
                var required = MathF.Max(min, MathF.Min(inner, upper));
                var start = StartOffset(axis, required);
                if (control) SetChild(child, axis, start, required);
                else SetChild(child, axis, start + (required - child.SizeDelta[axis]) * alignment);
            }
            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var totalPreferred = Get(axis, 1);
        var totalMin = Get(axis, 0);
        var totalFlexible = Get(axis, 2);
        var itemFlexibleMultiplier = 0f;
        var surplus = size - totalPreferred;
        var minMaxLerp = 0f;
        // At 0 children get their minimum, at 1 their preferred size; size 160 between totals 110
        // and 210 gives 0.5. Equal totals keep 0, which avoids dividing by zero.
        if (totalMin != totalPreferred) minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        // Shared surplus fills the group, so the block then starts at the leading padding and
        // alignment has nothing left to shift.
        if (surplus > 0 && totalFlexible > 0) itemFlexibleMultiplier = surplus / totalFlexible;
        else
        {
            // The block sits where the alignment puts it, also when it is larger than the group (a column aligned
            // to its bottom grows upward).
            var used = 0f;
            // Padding is left out of the sum because StartOffset adds it. Without padding, 110
            // used in a size of 100 starts at -10 when aligned to the bottom.
            foreach (var child in children) used += ChildSize(child, axis, control, expand, minMaxLerp, 0f) + SafeSpacing;
            if (children.Count > 0) used -= SafeSpacing;
            pos = StartOffset(axis, used);
        }
        foreach (var child in children)
        {
            var childSize = ChildSize(child, axis, control, expand, minMaxLerp, itemFlexibleMultiplier);
            if (control) SetChild(child, axis, pos, childSize);
            else SetChild(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment);
            pos += childSize + SafeSpacing;
        }
    }
}

/// <summary>Runs the layout of a canvas: widths first (sizes asked bottom-up, then set top-down), then heights.</summary>
internal static class LayoutRebuilder
{
    public static void Run(RectTransform root)
    {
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
            // An inactive child, one without a RectTransform or one with its own canvas ends the
            // walk here: nothing below it is visited.
            if (!go.ActiveSelf) continue;
            var child = go.GetComponent<RectTransform>();
            if (child is null || child.OwnCanvas is not null) continue;
            Calculate(child, axis);
        }
        rt.Resolve();
        if (rt.layoutGroup is { Enabled: true } group) group.CalculateAxis(axis);
    }

    private static void Set(RectTransform rt, int axis)
    {
        rt.Resolve();
        // The order matters: both fitters may change this element's size, which its group then
        // reads to place the children.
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
            Set(child, axis);
        }
    }
}
