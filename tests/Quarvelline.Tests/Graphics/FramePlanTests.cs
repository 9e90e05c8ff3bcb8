/*
 * Loads a small scene through GameHost, runs one frame and builds a FramePlan, whose pass kinds
 * are compared as one space-separated string, so that order and number are both checked. Plan is
 * the common route for tests with a scene: it edits the stored options before loading and applies
 * an optional tweak after the frame, just before the plan is built. Settings, the render pipeline
 * and the display platform are static state, so the constructor prepares it and Dispose clears it
 * for the next test.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Graphics;
using Quarvelline.Tests.Core;

namespace Quarvelline.Tests.Graphics;

/// <summary>
/// The passes the renderer draws for a map scene under each preset and option, read from the frame plan without a
/// graphics device: the graphics manager applies the options, the plan is built from what it set.
/// </summary>
public sealed class FramePlanTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly FakeDisplay display = new();
    private readonly GameHost host;
    private readonly FramePlan plan = new();
    private Camera camera = null!;
    private Light sun = null!;

    public FramePlanTests()
    {
        // The fake display and the empty pipeline must be in place before a scene loads, because
        // the graphics manager reads both when it applies the options.
        DisplayRefresh.Platform = display;
        BenchmarkFlyover.ResetRequest();
        RenderPipeline.Current = null;
        RenderPipeline.Default = null;
        host = new GameHost();
    }

    public void Dispose()
    {
        host.Dispose();
        DisplayRefresh.ResetForTests();
        RenderPipeline.Current = null;
        RenderPipeline.Default = null;
        data.Dispose();
    }

    private FramePlan Plan(Action<GraphicsOptions> options, Action? tweak = null)
    {
        var g = SettingsStore.Current.Graphics;
        // Marked as detected and checked, so that neither the device detection nor the first-run
        // check replaces the options under test.
        g.AutoDetected = true;
        g.FirstRunChecked = true;
        options(g);
        host.Scenes.Register("map", _ =>
        {
            camera = new GameObject("FPV").AddComponent<Camera>();
            sun = new GameObject("Sun").AddComponent<Light>();
            SceneGraphics.Build();
        });
        host.Scenes.LoadScene("map");
        host.RunFrame(1 / 60.0);
        // The tweak comes after the frame, when the manager has already applied the options; made
        // earlier, it would be overwritten by them.
        tweak?.Invoke();
        plan.Build(RenderPipeline.InEffect, [camera], PostProcessVolume.Active, RenderSettings.Sun, 1280, 720);
        return plan;
    }

    private static string Passes(FramePlan plan) => string.Join(" ", plan.Passes.ToArray().Select(p => p.Kind));

    private static void Preset(GraphicsOptions g, GraphicsPreset preset) => g.CopyQualityFrom(GraphicsPresets.Get(preset));

    /// <summary>
    /// The width is the 1280-pixel output times the preset's render scale: 896 is 0.7 of it and
    /// 1088 is 0.85. One ShadowMap pass appears per cascade, and a sample count of 0 means no
    /// multisampling.
    /// </summary>
    [Theory]
    [InlineData(GraphicsPreset.Low, 896, 0, false, 0, "Opaque Sky Transparent Upscale Overlay")]
    [InlineData(GraphicsPreset.Medium, 1088, 0, false, 1, "ShadowMap Opaque Sky Transparent Upscale Overlay")]
    [InlineData(GraphicsPreset.High, 1280, 2, true, 2,
        "ShadowMap ShadowMap Opaque Sky Transparent BloomPrefilter BloomBlur Post Overlay")]
    [InlineData(GraphicsPreset.Ultra, 1280, 4, true, 4,
        "ShadowMap ShadowMap ShadowMap ShadowMap Opaque Sky Transparent BloomPrefilter BloomBlur Post Overlay")]
    public void Each_preset_draws_its_passes(GraphicsPreset preset, int width, int samples, bool hdr, int cascades, string passes)
    {
        var p = Plan(g => Preset(g, preset));

        Assert.Equal(passes, Passes(p));
        Assert.Equal((width, samples, hdr, cascades), (p.Width, p.Samples, p.Hdr, p.ShadowCascades));
        Assert.Equal(GraphicsPresets.ShadowDistance(GraphicsPresets.Get(preset).Shadows), p.ShadowDistance);
        // High shadows are soft, the others hard.
        Assert.Equal(preset == GraphicsPreset.Ultra, p.SoftShadows);
        // Post presets: glow, tonemapping (with HDR), colour and the plain vignette; the first-person effects stay off.
        var post = p.Post;
        // The hdr column also marks the presets with post effects: High and Ultra have both, Low
        // and Medium neither.
        Assert.Equal(hdr, post.Tonemapping > 0f && post.Bloom > 0f && post.ColorAdjustments > 0f);
        Assert.Equal(hdr ? 0.2f : 0f, post.Vignette);
        Assert.Equal((0f, 0f, 0f), (post.FilmGrain, post.ChromaticAberration, post.MotionBlur));
    }

    [Fact]
    public void The_first_person_effect_strengthens_the_vignette_and_adds_grain_and_fringes_without_other_post_effects()
    {
        var p = Plan(g => { Preset(g, GraphicsPreset.Low); g.FpvEffect = true; });

        // Post takes the place of Upscale, because the post pass does the stretch from 896 to 1280
        // pixels itself. Without bloom there are no BloomPrefilter and BloomBlur passes.
        Assert.Equal("Opaque Sky Transparent Post Overlay", Passes(p));
        Assert.Equal(0.38f, p.Post.Vignette);
        Assert.True(p.Post.FilmGrain > 0f && p.Post.ChromaticAberration > 0f);
        Assert.Equal((0f, 0f, 0f), (p.Post.Bloom, p.Post.Tonemapping, p.Post.ColorAdjustments));
    }

    [Fact]
    public void Motion_blur_samples_the_scene_depth()
    {
        var p = Plan(g => { Preset(g, GraphicsPreset.Low); g.MotionBlur = true; });

        Assert.Equal("Opaque Sky Transparent Post Overlay", Passes(p));
        // Motion blur works from depth, so the plan has to ask for the scene depth to be kept,
        // which it reports in NeedsSceneDepth.
        Assert.True(p.Post.MotionBlur > 0f && p.NeedsSceneDepth);
    }

    [Theory]
    [InlineData(GraphicsPreset.Low, "Opaque Sky Transparent Fxaa Overlay")]
    [InlineData(GraphicsPreset.High, "ShadowMap ShadowMap Opaque Sky Transparent BloomPrefilter BloomBlur Post Fxaa Overlay")]
    public void Fxaa_smooths_after_the_post_effects_and_alone_replaces_the_stretch(GraphicsPreset preset, string passes)
    {
        // The anti-aliasing option holds a single mode, so choosing Fxaa gives up the two samples
        // High would otherwise use, and Samples becomes 0.
        var p = Plan(g => { Preset(g, preset); g.AntiAliasing = AntiAliasing.Fxaa; });

        Assert.Equal(passes, Passes(p));
        Assert.True(p.Fxaa);
        Assert.Equal(0, p.Samples);
    }

    [Theory]
    [InlineData("hdr off", "ShadowMap ShadowMap Opaque Sky Transparent BloomPrefilter BloomBlur Post Overlay")]
    [InlineData("camera shadows off", "Opaque Sky Transparent BloomPrefilter BloomBlur Post Overlay")]
    [InlineData("sun shadows none", "Opaque Sky Transparent BloomPrefilter BloomBlur Post Overlay")]
    [InlineData("camera post off", "ShadowMap ShadowMap Opaque Sky Transparent Upscale Overlay")]
    [InlineData("effect inactive", "ShadowMap ShadowMap Opaque Sky Transparent Post Overlay")]
    [InlineData("effect at zero", "ShadowMap ShadowMap Opaque Sky Transparent Post Overlay")]
    [InlineData("render scale", "ShadowMap ShadowMap Opaque Sky Transparent Resolve BloomPrefilter BloomBlur Post Overlay")]
    public void A_pass_whose_option_is_off_is_skipped(string change, string passes)
    {
        // High is the starting point because it has shadows, multisampling, bloom and full scale
        // together, so a single change shows up as one difference in the list.
        var p = Plan(g => Preset(g, GraphicsPreset.High), () =>
        {
            var bloom = PostProcessVolume.Active!.Profile.Get(PostEffectKind.Bloom)!;
            switch (change)
            {
                // Without HDR the passes stay the same and bloom still runs; the difference shows
                // in p.Hdr alone.
                case "hdr off": camera.AllowHdr = false; break;
                case "camera shadows off": camera.RenderShadows = false; break;
                case "sun shadows none": sun.Shadows = LightShadows.None; break;
                case "camera post off": camera.PostProcessing = false; break;
                case "effect inactive": bloom.Active = false; break;
                // Zero intensity counts as off: the two bloom passes go, while Post stays for the
                // remaining effects.
                case "effect at zero": bloom.Intensity = 0f; break;
                // Below full scale the post pass stretches with filtering, so the samples are resolved first.
                case "render scale": RenderPipeline.InEffect!.RenderScale = 0.8f; break;
            }
        });

        Assert.Equal(passes, Passes(p));
        if (change == "hdr off") Assert.False(p.Hdr);
        if (change == "camera post off") Assert.False(p.Post.Any);
        // At full scale the final pass reads the multisampled target directly. At 0.8 a Resolve
        // pass comes first, so the later passes read a plain image.
        Assert.Equal(change != "render scale", p.ReadsSamples);
    }

    [Fact]
    public void Without_cameras_the_target_is_cleared_and_still_stretched_under_the_overlay()
    {
        // With no pipeline the fallback values apply: half of 640 by 360 is 320 by 180, and the 4
        // samples are cut to the maximum of 2.
        plan.Build(null, [], null, null, 640, 360, fallbackScale: 0.5f, fallbackSamples: 4, maxSamples: 2);

        Assert.Equal("Clear Resolve Upscale Overlay", Passes(plan));
        Assert.Equal((320, 180, 2), (plan.Width, plan.Height, plan.Samples));
    }
}
