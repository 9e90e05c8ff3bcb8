/*
 * Keeps what the concrete layout groups share: the children to arrange and the minimum, preferred
 * and flexible totals for axis 0 (x) and axis 1 (y). CollectChildren refills the list in hierarchy
 * order, and subclasses implement CalculateAxis and SetAxis, with SetTotals to store sums and
 * StartOffset and SetChild to place children. LayoutUtility reads the totals through Get, so a
 * nested group can answer for its own size.
 */
namespace Quarvelline.Engine.UI;

/// <summary>Base of the layout groups: arranges the active children of its element.</summary>
public abstract class LayoutGroup : UiBehaviour
{
    private Padding padding;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private readonly float[] totalMin = new float[2], totalPreferred = new float[2], totalFlexible = new float[2];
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
            // An ignored child stays out of the list, so it adds nothing to sums taken over it.
            if (rt is null || LayoutUtility.IgnoresLayout(rt)) continue;
            children.Add(rt);
        }
    }

    internal abstract void CalculateAxis(int axis);
    internal abstract void SetAxis(int axis);

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        totalMin[axis] = min;
        // Raised to the minimum, so a group's preferred total is not below it.
        totalPreferred[axis] = MathF.Max(min, preferred);
        totalFlexible[axis] = flexible;
    }

    /// <summary>0 = left or top, 0.5 = centre, 1 = right or bottom.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    protected float StartOffset(int axis, float requiredWithoutPadding)
    {
        var required = requiredWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.Size[axis];
        var surplus = available - required;
        // Splits the leftover space by alignment: 100 available, paddings of 10 and 10 and 60
        // required leave 20, so centring starts at 10 + 20 * 0.5 = 20.
        return (axis == 0 ? padding.Left : padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    protected static void SetChild(RectTransform child, int axis, float pos, float size) => child.SetInsetAndSizeFromLeftOrTop(axis, pos, size);

    protected static void SetChild(RectTransform child, int axis, float pos) => child.SetInsetAndSizeFromLeftOrTop(axis, pos, child.SizeDelta[axis]);
}
