namespace Quarvelline.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, linear fog and the sky gradient.</summary>
public static class RenderSettings
{
    public static Light? Sun { get; set; }
    public static Color AmbientColor { get; set; } = new(0.45f, 0.5f, 0.58f);
    public static bool FogEnabled { get; set; } = true;
    public static Color FogColor { get; set; } = new(0.72f, 0.8f, 0.9f);
    public static float FogStart { get; set; } = 60f;
    public static float FogEnd { get; set; } = 300f;
    public static Color SkyTopColor { get; set; } = new(0.32f, 0.52f, 0.82f);
    public static Color SkyHorizonColor { get; set; } = new(0.72f, 0.8f, 0.9f);
    public static Color SkyGroundColor { get; set; } = new(0.42f, 0.45f, 0.4f);

    /// <summary>Global shader value that effects can read (for example an overall noise strength).</summary>
    public static readonly Dictionary<string, float> GlobalFloats = new();

    internal static void Reset()
    {
        Sun = null;
        GlobalFloats.Clear();
    }
}
