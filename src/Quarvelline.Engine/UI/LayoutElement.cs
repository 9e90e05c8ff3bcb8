namespace Quarvelline.Engine.UI;

/// <summary>
/// Sizes an element asks of the layout group it is in. A negative value (-1) leaves that size to the element's own
/// content (a text's measured size) or, without content, at 0.
/// </summary>
public sealed class LayoutElement : UiBehaviour
{
    private bool ignoreLayout;
    private float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;

    public bool IgnoreLayout { get => ignoreLayout; set => SetField(ref ignoreLayout, value); }
    public float MinWidth { get => minWidth; set => SetField(ref minWidth, value); }
    public float MinHeight { get => minHeight; set => SetField(ref minHeight, value); }
    public float PreferredWidth { get => preferredWidth; set => SetField(ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => SetField(ref preferredHeight, value); }
    public float FlexibleWidth { get => flexibleWidth; set => SetField(ref flexibleWidth, value); }
    public float FlexibleHeight { get => flexibleHeight; set => SetField(ref flexibleHeight, value); }
}
