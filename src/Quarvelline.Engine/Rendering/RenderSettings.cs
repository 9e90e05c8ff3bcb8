namespace Quarvelline.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, linear fog and the sky gradient.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbientColor = new(0.45f, 0.5f, 0.58f);
    public static readonly Color DefaultFogColor = new(0.72f, 0.8f, 0.9f);
    public const float DefaultFogStart = 60f;
    public const float DefaultFogEnd = 300f;
    public static readonly Color DefaultSkyTopColor = new(0.32f, 0.52f, 0.82f);
    public static readonly Color DefaultSkyHorizonColor = new(0.72f, 0.8f, 0.9f);
    public static readonly Color DefaultSkyGroundColor = new(0.42f, 0.45f, 0.4f);

    public static Light? Sun { get; set; }
    public static Color AmbientColor { get; set; } = DefaultAmbientColor;
    public static bool FogEnabled { get; set; } = true;
    public static Color FogColor { get; set; } = DefaultFogColor;
    public static float FogStart { get; set; } = DefaultFogStart;
    public static float FogEnd { get; set; } = DefaultFogEnd;
    public static Color SkyTopColor { get; set; } = DefaultSkyTopColor;
    public static Color SkyHorizonColor { get; set; } = DefaultSkyHorizonColor;
    public static Color SkyGroundColor { get; set; } = DefaultSkyGroundColor;

    /// <summary>Global shader value that effects can read (for example an overall noise strength).</summary>
    public static readonly Dictionary<string, float> GlobalFloats = new();

    /// <summary>
    /// Back to the defaults: sky, fog, ambient light, no sun and no shader globals. The scene manager calls it as a
    /// scene becomes active, so no scene inherits the look of the one before.
    /// </summary>
    public static void Reset()
    {
        Sun = null;
        GlobalFloats.Clear();
        AmbientColor = DefaultAmbientColor;
        FogEnabled = true;
        FogColor = DefaultFogColor;
        FogStart = DefaultFogStart;
        FogEnd = DefaultFogEnd;
        SkyTopColor = DefaultSkyTopColor;
        SkyHorizonColor = DefaultSkyHorizonColor;
        SkyGroundColor = DefaultSkyGroundColor;
    }
}
