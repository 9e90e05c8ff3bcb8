using Quarvelline.Engine.Logging;

namespace Quarvelline.Engine.UI;

/// <summary>Base of the interface components: a version that changes with every edit that alters what is shown.</summary>
public abstract class UiBehaviour : Component
{
    /// <summary>Changes whenever the component's look or layout input changes.</summary>
    public int Version { get; private set; }

    /// <summary>Changes only with edits that can change sizes (what a layout reads).</summary>
    public int LayoutVersion { get; private set; }

    protected void SetDirty()
    {
        Version++;
        LayoutVersion++;
    }

    /// <summary>Marks a change of look only (colour, tint, picture), which needs a redraw but no layout.</summary>
    protected void SetVisualDirty() => Version++;

    /// <summary>The element's rectangle (added on first use if the object has none).</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected bool SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        SetDirty();
        return true;
    }

    protected bool SetVisual<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        SetVisualDirty();
        return true;
    }
}
