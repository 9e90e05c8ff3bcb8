using System.Numerics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

/// <summary>
/// Everything a map sets about its look, applied in one go as the scene wakes: sky gradient, fog, ambient light,
/// sun, shader globals and how far the fog reaches against the draw distance. What a map leaves out is the
/// engine's default, never the previous scene's value.
/// </summary>
public sealed record MapLook
{
    public Color SkyTop { get; init; } = RenderSettings.DefaultSkyTopColor;
    public Color SkyHorizon { get; init; } = RenderSettings.DefaultSkyHorizonColor;
    public Color SkyGround { get; init; } = RenderSettings.DefaultSkyGroundColor;
    /// <summary>Fog colour; none means the horizon's, so the far ground melts into the sky.</summary>
    public Color? Fog { get; init; }
    public float FogStart { get; init; } = RenderSettings.DefaultFogStart;
    public float FogEnd { get; init; } = RenderSettings.DefaultFogEnd;
    /// <summary>The fog's reach as a share of the draw distance (the graphics manager applies it).</summary>
    public float FogDistanceScale { get; init; } = 1f;
    public Color Ambient { get; init; } = RenderSettings.DefaultAmbientColor;

    /// <summary>Sun direction as Euler angles in degrees (pitch down, yaw, roll).</summary>
    public Vector3 SunAngles { get; init; } = new(50f, -30f, 0f);
    public Color SunColor { get; init; } = Color.White;
    public float SunIntensity { get; init; } = 1f;

    /// <summary>Shader globals the map's materials read (the graphics manager adds its own on top).</summary>
    public IReadOnlyDictionary<string, float> Globals { get; init; } = new Dictionary<string, float>();

    /// <summary>Writes the sky, fog, ambient light and globals into the engine's scene-wide settings.</summary>
    public void Apply()
    {
        RenderSettings.SkyTopColor = SkyTop;
        RenderSettings.SkyHorizonColor = SkyHorizon;
        RenderSettings.SkyGroundColor = SkyGround;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = Fog ?? SkyHorizon;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
        RenderSettings.AmbientColor = Ambient;
        foreach (var (name, value) in Globals) RenderSettings.GlobalFloats[name] = value;
    }
}
