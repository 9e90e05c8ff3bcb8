/*
 * Answers how much room a rectangle asks for along axis 0 (width) or 1 (height). Each query
 * resolves the rectangle's components, then takes the first source that applies: an enabled
 * LayoutElement, the totals of an enabled LayoutGroup, or an enabled Text for the preferred size.
 * With none of these the answer is 0.
 */
namespace Quarvelline.Engine.UI;

/// <summary>Reads the sizes that elements ask for.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);

    /// <summary>
    /// A minimum of 50 with a preferred size of 30 gives 50.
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
            var v = (axis, kind) switch
            {
                (0, 0) => le.MinWidth,
                (1, 0) => le.MinHeight,
                (0, 1) => le.PreferredWidth,
                (1, 1) => le.PreferredHeight,
                (0, _) => le.FlexibleWidth,
                _ => le.FlexibleHeight,
            };
            // Zero counts as an explicit answer; only a negative value falls through to the group
            // or text.
            if (v >= 0) return v;
        }
        var group = rt.layoutGroup;
        if (group is { Enabled: true }) return group.Get(axis, kind);
        if (kind == 1 && rt.text is { Enabled: true } text)
            return axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        return 0;
    }

    internal static bool IgnoresLayout(RectTransform rt)
    {
        rt.Resolve();
        return rt.layoutElement is { Enabled: true, IgnoreLayout: true };
    }
}
