using System.Globalization;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Graphics;

/// <summary>
/// Turns the graphics options in force into engine state (pipeline, sun shadows, quality switches, frame rate,
/// display refresh, fog, cameras, detail objects, post effects) and watches the frame rate in one-second windows
/// of unpaused play: it adapts the render scale, lowers the preset once when a first run falls short of the
/// target, and advises a lower preset once per scene when the device keeps struggling.
/// </summary>
public sealed class GraphicsManager : Component
{
    /// <summary>Global shader value: 0 while surface detail textures are on, 1 while they are off.</summary>
    public const string DetailOffName = "_QuarveDetailOff";

    /// <summary>Used when the draw distance in the options cannot serve as a far clip (NaN, infinite).</summary>
    public const float FallbackDrawDistance = 300f;

    /// <summary>The shortest draw distance used; shorter values (zero, negative) would leave nothing to see.</summary>
    public const float MinimumDrawDistance = 10f;

    private static readonly List<float> rateScratch = new();

    // Set in the scene.
    /// <summary>The pipeline to start from for each shadow level (index = <see cref="ShadowLevel"/> value).</summary>
    public RenderPipelineSettings?[] shadowLevelAssets = new RenderPipelineSettings?[4];
    public PostProcessVolume? volume;
    public float fogDistanceScale = 1f;
    public float firstRunCheckSeconds = 20f;
    public float struggleWarningSeconds = 20f;

    private RenderPipelineSettings? activeAsset;
    private int activeShadowLevel = -1;
    private RenderPipelineSettings? originalQualityPipeline;
    private bool pipelineReplaced;
    private GraphicsOptions? overrideOptions;
    private Camera[] cameras = [];
    private DetailObject[] details = [];
    private PostEffect? bloom, tonemapping, colorAdjustments, vignette, filmGrain, chromaticAberration, motionBlur;
    private readonly AdaptiveScaler scaler = new(1f);
    private float windowTime;
    private int windowFrames;
    private float playTime;
    private float firstRunTime;
    private int firstRunFrames;
    private int struggleSeconds;
    private bool warned;

    /// <summary>Advice and notices for the player, already translated.</summary>
    public event Action<string>? Notice;

    /// <summary>The options in force: a benchmark's own preset, else the graphics part of the settings.</summary>
    public GraphicsOptions Current => overrideOptions ?? SettingsStore.Current.Graphics;

    /// <summary>The render scale the pipeline draws at now; 1 when there is no pipeline.</summary>
    public float RenderScale => activeAsset?.RenderScale ?? 1f;

    /// <summary>The highest refresh rate the display offers, at least 60 Hz.</summary>
    public static float DisplayRefreshRate
    {
        get
        {
            var highest = 0.0;
            try
            {
                var platform = DisplayRefresh.Platform;
                double current = platform.CurrentRate;
                if (current > highest) highest = current;
                rateScratch.Clear();
                platform.GetSupportedRates(rateScratch);
                foreach (var r in rateScratch)
                    if (r > highest && float.IsFinite(r)) highest = r;
            }
            catch (Exception e)
            {
                Log.Warning("[Graphics] Display modes unavailable: " + e.Message);
            }
            return MathF.Max(60f, (float)highest);
        }
    }

    /// <summary>The frame rate aimed at: the display's rate, capped at the options' frame-rate limit.</summary>
    public float TargetFps
    {
        get
        {
            var display = MathF.Round(DisplayRefreshRate, MidpointRounding.ToEven);
            var limit = Current.FpsLimit;
            // A limit of zero or below (a hand-edited file) means no limit rather than a stopped game.
            return limit > 0 ? MathF.Min(display, limit) : display;
        }
    }

    internal AdaptiveScaler Scaler => scaler;
    internal RenderPipelineSettings? ActivePipeline => activeAsset;
    internal bool HasOverride => overrideOptions is not null;

    internal int StruggleSeconds => struggleSeconds;

    /// <summary>
    /// Measuring tools only: changes a benchmark's preset record before it applies (one option switched off, to
    /// see what it costs). Null in the game.
    /// </summary>
    public static Action<GraphicsOptions>? AdjustBenchmark { get; set; }

    public static string PresetName(GraphicsPreset preset) => preset switch
    {
        GraphicsPreset.Low => Loc.Tr("Низкое"),
        GraphicsPreset.Medium => Loc.Tr("Среднее"),
        GraphicsPreset.High => Loc.Tr("Высокое"),
        GraphicsPreset.Ultra => Loc.Tr("Ультра"),
        _ => Loc.Tr("Своё"),
    };

    protected override void OnCreate()
    {
        if (!volume.IsAlive()) volume = GameObject.FindAnyObjectByType<PostProcessVolume>(includeInactive: true);

        var own = SettingsStore.Current.Graphics;
        if (!own.AutoDetected)
        {
            var preset = DeviceTier.Detect();
            own.CopyQualityFrom(GraphicsPresets.Get(preset));
            own.AutoDetected = true;
            SettingsStore.Save();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Graphics] auto preset {0}: {1}, {2} MB, {3} cores, {4:0} Hz",
                preset, SystemInfo.GraphicsDeviceName, SystemInfo.SystemMemoryMb, SystemInfo.ProcessorCount, DisplayRefreshRate));
        }

        if (BenchmarkFlyover.TryGetRequestedPreset(out var requested))
        {
            overrideOptions = GraphicsPresets.Get(requested);
            overrideOptions.AdaptiveResolution = false;
            overrideOptions.FirstRunChecked = true;
            if (BenchmarkFlyover.RequestedFps > 0) overrideOptions.FpsLimit = BenchmarkFlyover.RequestedFps;
            AdjustBenchmark?.Invoke(overrideOptions);
        }

        cameras = GameObject.FindObjectsByType<Camera>(includeInactive: true);
        details = GameObject.FindObjectsByType<DetailObject>(includeInactive: true);
        ResolveVolumeComponents();
        Apply();
    }

    private void ResolveVolumeComponents()
    {
        var profile = volume.IsAlive() ? volume!.Profile : null;
        if (profile is null) return;
        bloom = profile.Get(PostEffectKind.Bloom);
        tonemapping = profile.Get(PostEffectKind.Tonemapping);
        colorAdjustments = profile.Get(PostEffectKind.ColorAdjustments);
        vignette = profile.Get(PostEffectKind.Vignette);
        filmGrain = profile.Get(PostEffectKind.FilmGrain);
        chromaticAberration = profile.Get(PostEffectKind.ChromaticAberration);
        motionBlur = profile.Get(PostEffectKind.MotionBlur);
    }

    /// <summary>Applies the options in force to the engine. Never saves.</summary>
    public void Apply()
    {
        var options = Current;
        ApplyPipeline(options);

        var sun = RenderSettings.Sun;
        if (sun.IsAlive())
            sun!.Shadows = options.Shadows switch
            {
                ShadowLevel.Off => LightShadows.None,
                ShadowLevel.High => LightShadows.Soft,
                _ => LightShadows.Hard,
            };

        QualitySettings.LodBias = options.LodBias;
        Application.VSyncCount = 0;
        RenderSettings.GlobalFloats[DetailOffName] = options.SurfaceTextures ? 0f : 1f;
        QualitySettings.AnisotropicFiltering = options.SurfaceTextures ? AnisotropicFiltering.Enable : AnisotropicFiltering.Disable;
        var target = TargetFps;
        Application.TargetFrameRate = (int)target;
        DisplayRefresh.Request(target, force: false);

        var distance = float.IsFinite(options.DrawDistance) ? MathF.Max(options.DrawDistance, MinimumDrawDistance) : FallbackDrawDistance;
        var fogScale = float.IsFinite(fogDistanceScale) && fogDistanceScale > 0f ? fogDistanceScale : 1f;
        RenderSettings.FogEnd = distance * fogScale;
        RenderSettings.FogStart = distance * 0.3f * fogScale;

        var post = options.PostEffects || options.FpvEffect || options.MotionBlur || options.AntiAliasing == AntiAliasing.Fxaa;
        var msaa = options.AntiAliasing is AntiAliasing.Msaa2x or AntiAliasing.Msaa4x;
        foreach (var cam in cameras)
        {
            if (!cam.IsAlive()) continue;
            cam.FarClip = distance;
            cam.AllowMsaa = msaa;
            cam.AllowHdr = options.Hdr;
            cam.PostProcessing = post;
            cam.AntiAliasing = options.AntiAliasing == AntiAliasing.Fxaa ? CameraAntiAliasing.Fxaa : CameraAntiAliasing.None;
            cam.RenderShadows = options.Shadows != ShadowLevel.Off;
        }

        // A density that is not a number shows everything rather than nothing.
        var density = float.IsNaN(options.DetailDensity) ? 1f : options.DetailDensity;
        foreach (var detail in details)
        {
            if (!detail.IsAlive()) continue;
            detail.GameObject.SetActive(detail.Importance <= density + 0.0001f);
        }

        ApplyPostEffects(options);
        scaler.Reset(options.RenderScale);

        if (Application.IsDevelopmentBuild)
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "[Graphics] {0}: scale {1:0.00}, shadows {2}, AA {3}, HDR {4}, post {5}, fpv {6}, distance {7:0}, lod {8:0.0}, detail {9:0.00}, fps {10}",
                options.Preset, options.RenderScale, options.Shadows, options.AntiAliasing, options.Hdr, options.PostEffects,
                options.FpvEffect, options.DrawDistance, options.LodBias, options.DetailDensity, Application.TargetFrameRate));
    }

    /// <summary>Copies a preset's quality values into the options in force and applies them. Never saves.</summary>
    public void ApplyPreset(GraphicsPreset preset)
    {
        if (preset == GraphicsPreset.Custom) return;
        Current.CopyQualityFrom(GraphicsPresets.Get(preset));
        Apply();
    }

    private void ApplyPipeline(GraphicsOptions options)
    {
        var slots = shadowLevelAssets?.Length ?? 0;
        var level = slots > 0 ? Math.Clamp((int)options.Shadows, 0, slots - 1) : 0;
        if (level != activeShadowLevel || activeAsset is null)
        {
            var source = level < slots ? shadowLevelAssets![level] : null;
            if (source is null || source.IsDestroyed) source = RenderPipeline.Current;
            if (source is null || source.IsDestroyed) source = RenderPipeline.Default;
            if (source is null || source.IsDestroyed) return;

            var copy = source.Clone();
            copy.Name = source.Name + " (runtime)";
            if (!pipelineReplaced)
            {
                originalQualityPipeline = RenderPipeline.Current;
                pipelineReplaced = true;
            }
            RenderPipeline.Current = copy;
            activeAsset?.Destroy();
            activeAsset = copy;
            activeShadowLevel = level;
        }

        activeAsset.RenderScale = options.RenderScale;
        activeAsset.Hdr = options.Hdr;
        activeAsset.MsaaSamples = options.AntiAliasing switch
        {
            AntiAliasing.Msaa4x => 4,
            AntiAliasing.Msaa2x => 2,
            _ => 1,
        };
        activeAsset.ShadowDistance = GraphicsPresets.ShadowDistance(options.Shadows);
        activeAsset.ShadowCascades = GraphicsPresets.ShadowCascades(options.Shadows);
    }

    private void ApplyPostEffects(GraphicsOptions options)
    {
        if (bloom is not null) bloom.Active = options.PostEffects;
        if (tonemapping is not null) tonemapping.Active = options.PostEffects && options.Hdr;
        if (colorAdjustments is not null) colorAdjustments.Active = options.PostEffects;
        if (vignette is not null)
        {
            vignette.Active = options.PostEffects || options.FpvEffect;
            vignette.Intensity = options.FpvEffect ? 0.38f : 0.2f;
        }
        if (filmGrain is not null) filmGrain.Active = options.FpvEffect;
        if (chromaticAberration is not null) chromaticAberration.Active = options.FpvEffect;
        if (motionBlur is not null) motionBlur.Active = options.MotionBlur;
    }

    protected override void OnUpdate()
    {
        // Paused play is not measured: neither play time nor the window advances.
        if (!(Time.TimeScale > 0f)) return;
        var dt = Time.UnscaledDeltaTime;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        playTime += dt;
        windowTime += dt;
        windowFrames++;
        if (windowTime < 1f) return;

        var fps = windowFrames / windowTime;
        windowTime = 0f;
        windowFrames = 0;
        // Loading hitches of the first seconds say nothing about the device.
        if (playTime < 3f) return;

        var options = Current;
        if (options.AdaptiveResolution && activeAsset is not null && scaler.Update(fps, TargetFps))
            activeAsset.RenderScale = scaler.Scale;
        CheckFirstRun(options, fps);
        CheckStruggle(options, fps);
    }

    private void CheckFirstRun(GraphicsOptions options, float fps)
    {
        if (options.FirstRunChecked || overrideOptions is not null) return;
        firstRunTime += 1f;
        firstRunFrames += (int)MathF.Round(fps, MidpointRounding.ToEven);
        if (firstRunTime < firstRunCheckSeconds) return;

        options.FirstRunChecked = true;
        if (firstRunFrames / firstRunTime < TargetFps * 0.85f
            && options.Preset is GraphicsPreset.Medium or GraphicsPreset.High or GraphicsPreset.Ultra)
        {
            var lowered = options.Preset - 1;
            ApplyPreset(lowered);
            Notice?.Invoke(Loc.F("Качество графики снижено до «{0}» — так игра будет плавнее", PresetName(lowered)));
        }
        SettingsStore.Save();
    }

    private void CheckStruggle(GraphicsOptions options, float fps)
    {
        var struggling = fps < TargetFps * 0.8f && (!options.AdaptiveResolution || scaler.AtMinimum);
        struggleSeconds = struggling ? struggleSeconds + 1 : Math.Max(0, struggleSeconds - 1);
        if (warned || struggleSeconds < struggleWarningSeconds || options.Preset == GraphicsPreset.Low) return;
        warned = true;
        Notice?.Invoke(Loc.F("Устройство не успевает (перегрев?) — попробуйте качество «{0}» в настройках",
            PresetName(GraphicsPresets.Lower(options.Preset))));
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) DisplayRefresh.Request(TargetFps, force: true);
    }

    protected override void OnDestroy()
    {
        if (pipelineReplaced)
        {
            RenderPipeline.Current = originalQualityPipeline;
            pipelineReplaced = false;
        }
        activeAsset?.Destroy();
        activeAsset = null;
    }
}
