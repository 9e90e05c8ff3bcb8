/*
 * Defines what each quality preset means and how far and how finely shadows are drawn per level.
 * Get builds a record through Fill, and callers copy its values into the settings or use it
 * directly. The shadow lookups serve both scene building and GraphicsManager, which keeps their
 * values in agreement.
 */
using System.Text.RegularExpressions;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;

namespace Quarvelline.Graphics;

/// <summary>The four presets' option values and the shadow values per level.</summary>
public static class GraphicsPresets
{
    /// <summary>A new options record filled for the preset; anything but Low, High and Ultra gives Medium.</summary>
    public static GraphicsOptions Get(GraphicsPreset preset)
    {
        // A new record per call lets GraphicsManager alter a benchmark's copy without changing
        // later results.
        var o = new GraphicsOptions();
        switch (preset)
        {
            case GraphicsPreset.Low:
                Fill(o, GraphicsPreset.Low, 0.7f, ShadowLevel.Off, AntiAliasing.Off, 220f, 0.7f, 0.5f, surfaces: false, hdr: false);
                break;
            case GraphicsPreset.High:
                Fill(o, GraphicsPreset.High, 1f, ShadowLevel.Medium, AntiAliasing.Msaa2x, 350f, 1.5f, 1f, surfaces: true, hdr: true);
                break;
            case GraphicsPreset.Ultra:
                Fill(o, GraphicsPreset.Ultra, 1f, ShadowLevel.High, AntiAliasing.Msaa4x, 400f, 2f, 1f, surfaces: true, hdr: true);
                break;
            // Custom also lands here, and the returned record is then labelled Medium, not Custom.
            default:
                Fill(o, GraphicsPreset.Medium, 0.85f, ShadowLevel.Low, AntiAliasing.Off, 300f, 1f, 1f, surfaces: true, hdr: false);
                break;
        }
        return o;
    }

    /// <summary>
    /// Post effects follow the hdr argument, so only High and Ultra turn them on. The 60 limit and
    /// disabled motion blur are the same for every preset, so copying one replaces the player's own
    /// values for both. FpvEffect is left at its default.
    /// </summary>
    private static void Fill(GraphicsOptions o, GraphicsPreset preset, float scale, ShadowLevel shadows, AntiAliasing aa,
        float drawDistance, float lodBias, float detail, bool surfaces, bool hdr)
    {
        o.Preset = preset;
        o.RenderScale = scale;
        o.FpsLimit = 60;
        o.Shadows = shadows;
        o.AntiAliasing = aa;
        o.DrawDistance = drawDistance;
        o.LodBias = lodBias;
        o.DetailDensity = detail;
        o.SurfaceTextures = surfaces;
        o.Hdr = hdr;
        o.PostEffects = hdr;
        o.MotionBlur = false;
    }

    /// <summary>Shadow distance in metres for a level.</summary>
    public static float ShadowDistance(ShadowLevel quality) => quality switch
    {
        ShadowLevel.Low => 30f,
        ShadowLevel.Medium => 50f,
        ShadowLevel.High => 80f,
        _ => 0f,
    };

    /// <summary>
    /// Off and Low share one cascade; Off still draws no shadows because its distance is 0.
    /// </summary>
    public static int ShadowCascades(ShadowLevel quality) => quality switch
    {
        ShadowLevel.High => 4,
        ShadowLevel.Medium => 2,
        _ => 1,
    };

    /// <summary>The next lower preset; Low and Custom give Low.</summary>
    public static GraphicsPreset Lower(GraphicsPreset preset) => preset switch
    {
        GraphicsPreset.Ultra => GraphicsPreset.High,
        GraphicsPreset.High => GraphicsPreset.Medium,
        _ => GraphicsPreset.Low,
    };
}
