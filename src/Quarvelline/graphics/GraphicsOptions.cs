/*
 * Holds the mutable option values that GraphicsManager turns into engine state. The defaults equal
 * the Medium preset's values, so a new record is consistent before any preset is copied in.
 */
namespace Quarvelline.Graphics;

/// <summary>The graphics part of the settings.</summary>
public sealed class GraphicsOptions
{
    public GraphicsPreset Preset = GraphicsPreset.Medium;
    public float RenderScale = 0.85f;
    /// <summary>
    /// Zero or below means no limit: GraphicsManager then targets the display's rate.
    /// </summary>
    public int FpsLimit = 60;
    public ShadowLevel Shadows = ShadowLevel.Low;
    public AntiAliasing AntiAliasing = AntiAliasing.Off;
    public float DrawDistance = 300f;
    public float LodBias = 1f;
    public float DetailDensity = 1f;
    public bool SurfaceTextures = true;
    public bool Hdr;
    public bool PostEffects;
    public bool FpvEffect;
    public bool MotionBlur;
    public bool AdaptiveResolution = true;
    public bool ShowFps = true;
    public bool ShowDebug;
    /// <summary>
    /// While false, GraphicsManager detects a preset on creation and overwrites the quality fields,
    /// then sets this.
    /// </summary>
    public bool AutoDetected;
    public bool FirstRunChecked;

    /// <summary>Copies the twelve quality fields; the switches that are not part of a preset stay.</summary>
    public void CopyQualityFrom(GraphicsOptions other)
    {
        // A new quality field must be copied here too, or switching presets leaves its old value.
        Preset = other.Preset;
        RenderScale = other.RenderScale;
        FpsLimit = other.FpsLimit;
        Shadows = other.Shadows;
        AntiAliasing = other.AntiAliasing;
        DrawDistance = other.DrawDistance;
        LodBias = other.LodBias;
        DetailDensity = other.DetailDensity;
        SurfaceTextures = other.SurfaceTextures;
        Hdr = other.Hdr;
        PostEffects = other.PostEffects;
        MotionBlur = other.MotionBlur;
    }
}
