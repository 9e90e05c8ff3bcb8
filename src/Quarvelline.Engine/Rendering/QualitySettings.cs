namespace Quarvelline.Engine.Rendering;

/// <summary>Quality switches that the drawing code may read; kept as set.</summary>
public static class QualitySettings
{
    /// <summary>Level-of-detail distance factor (above 1 keeps finer detail further away).</summary>
    public static float LodBias { get; set; } = 1f;

    public static AnisotropicFiltering AnisotropicFiltering { get; set; } = AnisotropicFiltering.Enable;

    /// <summary>Back to the defaults (called with <see cref="RenderSettings.Reset"/> as a scene becomes active).</summary>
    public static void Reset()
    {
        LodBias = 1f;
        AnisotropicFiltering = AnisotropicFiltering.Enable;
    }
}
