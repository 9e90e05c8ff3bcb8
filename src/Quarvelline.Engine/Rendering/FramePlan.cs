namespace Quarvelline.Engine.Rendering;

/// <summary>
/// What one frame draws, decided before any drawing: the 3D target's size, samples and format, the shadow cascades,
/// the post effects and the list of passes, from the pipeline settings, the cameras and the post-processing volume.
/// Needs no graphics device, so tests read it directly; the renderer draws exactly these passes. Reused from frame
/// to frame without allocating.
/// </summary>
public sealed class FramePlan
{
    private RenderPass[] passes = new RenderPass[24];

    /// <summary>The passes in drawing order.</summary>
    public ReadOnlySpan<RenderPass> Passes => passes.AsSpan(0, PassCount);
    public int PassCount { get; private set; }

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }
    /// <summary>Size of the 3D target (the window at the render scale).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Samples per pixel of the 3D target; 0 when it is not multisampled.</summary>
    public int Samples { get; private set; }
    /// <summary>Whether the 3D target holds floating-point colour.</summary>
    public bool Hdr { get; private set; }
    /// <summary>Shadow cascades drawn (0: no shadows this frame).</summary>
    public int ShadowCascades { get; private set; }
    public float ShadowDistance { get; private set; }
    public bool SoftShadows { get; private set; }
    public PostEffectSettings Post { get; private set; }
    public bool Fxaa { get; private set; }
    /// <summary>Whether a pass samples the scene's depth (motion blur).</summary>
    public bool NeedsSceneDepth => Post.MotionBlur > 0f;
    /// <summary>
    /// Whether the passes after the scene read the multisampled target itself: at full scale without FXAA the post
    /// pass averages the samples as it reads and the stretch blit resolves, so no separate resolve runs.
    /// </summary>
    public bool ReadsSamples => Samples > 0 && !Fxaa && Width == WindowWidth && Height == WindowHeight;
    /// <summary>Cameras that draw, in drawing order; the last is the one whose view the player sees.</summary>
    public int CameraCount { get; private set; }

    public bool Contains(RenderPassKind kind) => Count(kind) > 0;

    public int Count(RenderPassKind kind)
    {
        var n = 0;
        foreach (var p in Passes)
            if (p.Kind == kind) n++;
        return n;
    }

    /// <summary>
    /// Plans a frame. <paramref name="cameras"/> are the cameras that draw, sorted by depth. Without a pipeline the
    /// fallback scale and samples hold and there are no shadows and no HDR.
    /// </summary>
    public void Build(RenderPipelineSettings? pipeline, ReadOnlySpan<Camera> cameras, PostProcessVolume? volume, Light? sun,
        int windowWidth, int windowHeight, float fallbackScale = 1f, int fallbackSamples = 0, int maxSamples = 4)
    {
        PassCount = 0;
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        CameraCount = cameras.Length;
        var main = cameras.Length > 0 ? cameras[^1] : null;

        var scale = ClampScale(pipeline?.RenderScale ?? fallbackScale);
        var samples = pipeline is null ? fallbackSamples : pipeline.MsaaSamples > 1 && (main?.AllowMsaa ?? true) ? pipeline.MsaaSamples : 0;
        Samples = Math.Min(SnapSamples(samples), Math.Max(0, maxSamples));
        if (Samples == 1) Samples = 0;
        Width = Math.Max(1, (int)MathF.Round(WindowWidth * scale));
        Height = Math.Max(1, (int)MathF.Round(WindowHeight * scale));
        Hdr = pipeline is { Hdr: true } && main is { AllowHdr: true };

        var sunShines = sun is not null && !sun.IsDestroyed && sun.IsActiveAndEnabled && sun.Shadows != LightShadows.None;
        var anyShadowCamera = false;
        foreach (var c in cameras) anyShadowCamera |= c.RenderShadows;
        ShadowDistance = pipeline?.ShadowDistance ?? 0f;
        ShadowCascades = sunShines && anyShadowCamera && ShadowDistance > 0f ? pipeline!.ShadowCascades : 0;
        if (ShadowCascades == 0) ShadowDistance = 0f;
        SoftShadows = ShadowCascades > 0 && sun!.Shadows == LightShadows.Soft;

        Post = main is { PostProcessing: true } ? PostEffectSettings.From(volume) : default;
        Fxaa = main is { PostProcessing: true, AntiAliasing: CameraAntiAliasing.Fxaa };

        for (var i = 0; i < ShadowCascades; i++) Add(new RenderPass(RenderPassKind.ShadowMap, Cascade: i));
        if (cameras.Length == 0) Add(new RenderPass(RenderPassKind.Clear));
        for (var i = 0; i < cameras.Length; i++)
        {
            Add(new RenderPass(RenderPassKind.Opaque, i));
            // After the opaque meshes, so the depth test leaves only the uncovered pixels to shade.
            if (i == 0) Add(new RenderPass(RenderPassKind.Sky, i));
            Add(new RenderPass(RenderPassKind.Transparent, i));
        }
        if (Samples > 0 && !ReadsSamples) Add(new RenderPass(RenderPassKind.Resolve));
        var post = Post;
        if (post.Bloom > 0f)
        {
            Add(new RenderPass(RenderPassKind.BloomPrefilter));
            Add(new RenderPass(RenderPassKind.BloomBlur));
        }
        if (post.Any) Add(new RenderPass(RenderPassKind.Post));
        if (Fxaa) Add(new RenderPass(RenderPassKind.Fxaa));
        if (!post.Any && !Fxaa) Add(new RenderPass(RenderPassKind.Upscale));
        Add(new RenderPass(RenderPassKind.Overlay));
    }

    /// <summary>Holds a render scale to 0.5..1; NaN counts as 1.</summary>
    internal static float ClampScale(float scale) => float.IsNaN(scale) ? 1f : Math.Clamp(scale, 0.5f, 1f);

    /// <summary>Takes a sample count to the nearest of 0 (off), 2 and 4.</summary>
    internal static int SnapSamples(int samples) => samples <= 1 ? 0 : samples < 4 ? 2 : 4;

    private void Add(RenderPass pass)
    {
        if (PassCount == passes.Length) Array.Resize(ref passes, passes.Length * 2);
        passes[PassCount++] = pass;
    }
}
