namespace Quarvelline.Engine.Rendering;

/// <summary>
/// How the 3D view is drawn: render scale, HDR, multisampling and shadows. Scenes author one or more of these;
/// the one installed in <see cref="RenderPipeline.Current"/> is what the renderer reads each frame.
/// The renderer plans each frame from them (see <see cref="FramePlan"/>).
/// </summary>
public sealed class RenderPipelineSettings : EngineObject
{
    private float renderScale = 1f;
    private int msaaSamples = 1;
    private float shadowDistance = 50f;
    private int shadowCascades = 1;

    public RenderPipelineSettings(string name = "Render Pipeline") => Name = name;

    /// <summary>Share of the window's resolution the 3D view is drawn at (NaN counts as 1; held to 0.1..2).</summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 2f);
    }

    public bool Hdr { get; set; }

    /// <summary>Samples per pixel: 1 (off), 2 or 4; other values take the nearest of those.</summary>
    public int MsaaSamples
    {
        get => msaaSamples;
        set => msaaSamples = value <= 1 ? 1 : value < 4 ? 2 : 4;
    }

    /// <summary>Metres from the camera within which shadows are drawn; never negative.</summary>
    public float ShadowDistance
    {
        get => shadowDistance;
        set => shadowDistance = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Number of shadow cascades, 1..4.</summary>
    public int ShadowCascades
    {
        get => shadowCascades;
        set => shadowCascades = Math.Clamp(value, 1, 4);
    }

    /// <summary>A copy with the same values and name.</summary>
    public RenderPipelineSettings Clone() => new(Name)
    {
        renderScale = renderScale,
        Hdr = Hdr,
        msaaSamples = msaaSamples,
        shadowDistance = shadowDistance,
        shadowCascades = shadowCascades,
    };

    /// <summary>Marks the settings as gone; an installed pipeline that is destroyed is no longer read.</summary>
    public void Destroy() => IsDestroyed = true;
}
