using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;

namespace Quarvelline.UI;

/// <summary>Keeps a full-screen rectangle inside the display's safe area, fitting again when the area or the screen changes.</summary>
public sealed class SafeAreaFitter : Component
{
    private RectF applied;
    private (int Width, int Height) appliedScreen;

    /// <summary>The safe area last applied: screen pixels from the lower-left corner.</summary>
    public RectF Applied => applied;

    public (int Width, int Height) AppliedScreen => appliedScreen;

    protected override void OnEnable() => Apply();

    protected override void OnUpdate()
    {
        var area = CurrentSafeArea();
        if (area.X != applied.X || area.Y != applied.Y || area.Width != applied.Width || area.Height != applied.Height
            || Screen.Width != appliedScreen.Width || Screen.Height != appliedScreen.Height)
            Apply();
    }

    /// <summary>The display's safe area with its origin at the lower-left corner.</summary>
    public static RectF CurrentSafeArea()
    {
        var s = Screen.SafeArea;
        return new RectF(s.X, Screen.Height - (s.Y + s.Height), s.Width, s.Height);
    }

    public void Apply()
    {
        applied = CurrentSafeArea();
        appliedScreen = (Screen.Width, Screen.Height);
        var w = appliedScreen.Width;
        var h = appliedScreen.Height;
        if (w <= 0 || h <= 0) return;
        var min = new Vector2(applied.X / w, applied.Y / h);
        var max = new Vector2((applied.X + applied.Width) / w, (applied.Y + applied.Height) / h);
        // A safe area with a NaN or infinity in it is not applied; the rectangle keeps its last fit.
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return;
        var rt = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}
