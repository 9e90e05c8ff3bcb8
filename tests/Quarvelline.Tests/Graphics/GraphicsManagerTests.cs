/*
 * Drives the graphics manager through whole scenes: a test prepares the settings with Returning,
 * or leaves them fresh for a first run, calls Load to build the map, then feeds frames with
 * Window. Warmup must come before measured windows, since the first three seconds are discarded.
 * The manager turns these windows into the first-run check, the adaptive scale and the struggle
 * advice, and tests read the outcome from the manager, the cameras, the notices and the settings
 * file. Much of this state is static, so the constructor sets it and Dispose puts it back.
 */
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Graphics;
using Quarvelline.Tests.Core;

namespace Quarvelline.Tests.Graphics;

/// <summary>
/// A headless map scene with a graphics manager, two cameras (one inactive), a sun, detail objects and the
/// volume. Frames are fed in exact one-second windows of a chosen frame rate.
/// </summary>
public sealed class GraphicsManagerTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly FakeDisplay display = new();
    private readonly GameHost host;
    /// <summary>
    /// Collects the notices of all scenes loaded in one test, so counts carry on after a second
    /// Load.
    /// </summary>
    private readonly List<string> notices = new();
    private Camera fpv = null!, chase = null!;
    private GameObject nearDetail = null!, farDetail = null!;
    private Light sun = null!;

    /// <summary>
    /// The field initializer runs before the constructor body, so it captures the name before it is
    /// replaced, and Dispose can restore it.
    /// </summary>
    private readonly string deviceName = SystemInfo.GraphicsDeviceName;

    public GraphicsManagerTests()
    {
        // A hardware renderer: tests that drew through the real renderer before leave a software one's name behind.
        SystemInfo.GraphicsDeviceName = "Test GPU";
        DisplayRefresh.Platform = display;
        BenchmarkFlyover.ResetRequest();
        // With both empty, a manager gets its pipeline from the scene's own slots, unless a test
        // sets one first.
        RenderPipeline.Current = null;
        RenderPipeline.Default = null;
        // The expected notices are Russian text, so the language is fixed rather than left to an
        // earlier test.
        Loc.Apply(Language.Russian);
        host = new GameHost();
    }

    public void Dispose()
    {
        host.Dispose();
        SystemInfo.GraphicsDeviceName = deviceName;
        DisplayRefresh.ResetForTests();
        BenchmarkFlyover.ResetRequest();
        GraphicsManager.AdjustBenchmark = null;
        RenderPipeline.Current = null;
        RenderPipeline.Default = null;
        data.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because a second Load builds another scene with its own manager.
    /// </summary>
    private GraphicsManager Manager => GameObject.FindAnyObjectByType<GraphicsManager>()!;

    /// <summary>
    /// Goes through the store's Load instead of its Current record, to show what has reached the
    /// file and not just memory.
    /// </summary>
    private static GraphicsOptions Saved => SettingsStore.Load().Graphics;

    /// <summary>Settings as a player who already ran the game has them.</summary>
    private static GraphicsOptions Returning(GraphicsPreset preset, bool adaptive = true, bool checkedBefore = true)
    {
        // This is the live record, not a copy: a test can change the returned object later and
        // call Apply to see the effect.
        var g = SettingsStore.Current.Graphics;
        g.CopyQualityFrom(GraphicsPresets.Get(preset));
        g.Preset = preset;
        // Without this flag the manager would detect the device on load and replace the chosen
        // preset.
        g.AutoDetected = true;
        g.FirstRunChecked = checkedBefore;
        g.AdaptiveResolution = adaptive;
        return g;
    }

    private GraphicsManager Load(bool withSlots = true, float fogScale = 1f)
    {
        host.Scenes.Register("map", _ =>
        {
            fpv = new GameObject("FPV").AddComponent<Camera>();
            var chaseObject = new GameObject("Chase");
            chase = chaseObject.AddComponent<Camera>();
            // Left inactive to prove that settings also reach cameras that are switched off when
            // they are applied.
            chaseObject.SetActive(false);
            sun = new GameObject("Sun").AddComponent<Light>();
            nearDetail = new GameObject("Bushes");
            // The number is the detail density from which the object is shown: bushes appear from
            // 0.3, pebbles from 0.8.
            nearDetail.AddComponent<DetailObject>().Configure(0.3f);
            farDetail = new GameObject("Pebbles");
            farDetail.AddComponent<DetailObject>().Configure(0.8f);
            var manager = SceneGraphics.Build(fogScale);
            // Four empty slots leave the manager without scene assets, so it must use the project
            // default or do without a pipeline.
            if (!withSlots) manager.shadowLevelAssets = new RenderPipelineSettings?[4];
            // Subscribed inside the scene builder, so that the manager of a later Load reports to
            // the same list.
            manager.Notice += notices.Add;
        });
        host.Scenes.LoadScene("map");
        return Manager;
    }

    /// <summary>One measuring window of exactly one second at a whole frame rate (frame times exact in binary).</summary>
    private void Window(int fps)
    {
        // Takes the smallest power of two not below fps, so that 1/b and 2/b have no rounding
        // error and the window closes exactly on its last frame. For 50 fps b is 64, giving 36
        // short and 14 long frames: 36/64 + 28/64 = 1 second. The rate must be at least 1, as 0
        // would yield one two-second frame.
        var b = 1;
        while (b < fps) b *= 2;
        // k frames of 1/b and m of 2/b: k + m = fps frames, k/b + 2m/b = 1 s.
        var m = b - fps;
        var k = 2 * fps - b;
        for (var i = 0; i < k; i++) host.RunFrame(1.0 / b);
        for (var i = 0; i < m; i++) host.RunFrame(2.0 / b);
    }

    private void Windows(int count, int fps)
    {
        for (var i = 0; i < count; i++) Window(fps);
    }

    // The first two windows close inside the first three seconds and are discarded.
    private void Warmup() => Windows(2, 60);

    /// <summary>
    /// The limit is 85 % of the 60 fps target, so 50 lowers the preset by one level and 51 does
    /// not. Low has no level beneath it, and Custom is left as the player set it.
    /// </summary>
    [Theory]
    [InlineData(GraphicsPreset.High, 50, GraphicsPreset.Medium, "Качество графики снижено до «Среднее» — так игра будет плавнее")]
    [InlineData(GraphicsPreset.High, 51, GraphicsPreset.High, null)] // exactly 85 % of 60 is enough
    [InlineData(GraphicsPreset.Ultra, 40, GraphicsPreset.High, "Качество графики снижено до «Высокое» — так игра будет плавнее")]
    [InlineData(GraphicsPreset.Medium, 40, GraphicsPreset.Low, "Качество графики снижено до «Низкое» — так игра будет плавнее")]
    [InlineData(GraphicsPreset.Low, 30, GraphicsPreset.Low, null)]
    [InlineData(GraphicsPreset.Custom, 30, GraphicsPreset.Custom, null)]
    public void The_first_run_check_lowers_the_preset_once_after_twenty_counted_windows(
        GraphicsPreset preset, int fps, GraphicsPreset expected, string? notice)
    {
        Returning(preset, adaptive: false, checkedBefore: false);
        Load();
        Warmup();
        // Nineteen windows must leave everything untouched; the decision falls when the twentieth
        // closes.
        Windows(19, fps);
        Assert.False(SettingsStore.Current.Graphics.FirstRunChecked);
        Assert.Equal(preset, SettingsStore.Current.Graphics.Preset);

        Window(fps);
        Assert.Equal(expected, SettingsStore.Current.Graphics.Preset);
        // The check is saved as done even when the preset stays, otherwise it would run again in
        // the next scene.
        Assert.Equal((expected, true), (Saved.Preset, Saved.FirstRunChecked));
        // Filtered by the first word, because at the slower rates the struggle advice can land in
        // the same list.
        Assert.Equal(notice is null ? [] : [notice], notices.Where(n => n.StartsWith("Качество", StringComparison.Ordinal)));

        // Once in the life of the settings file: later slow windows, and later scenes, lower nothing.
        Windows(20, 30);
        Load();
        Warmup();
        Windows(20, 30);
        Assert.Equal(expected, Saved.Preset);
    }

    [Fact]
    public void A_first_run_detects_the_device_saves_it_and_applies_the_lowered_preset_at_once()
    {
        // Returning is not called here, so the settings are those of a player who has never run
        // the game.
        var manager = Load();
        // The desktop counts as a High device.
        Assert.Equal((GraphicsPreset.High, true, false), (Saved.Preset, Saved.AutoDetected, Saved.FirstRunChecked));
        Assert.Contains(data.Sink.Entries, e => e.Message.StartsWith("[Graphics] auto preset High: ", StringComparison.Ordinal) && e.Message.EndsWith(" cores, 60 Hz", StringComparison.Ordinal));
        Assert.Equal(2, manager.ActivePipeline!.MsaaSamples);
        Assert.Equal(350f, fpv.FarClip);

        Warmup();
        Windows(20, 50);
        Assert.Equal(GraphicsPreset.Medium, Saved.Preset);
        // No Apply call comes before this: the manager applied Medium itself when it lowered the
        // preset.
        Assert.Equal(1, manager.ActivePipeline!.MsaaSamples);
        Assert.Equal(300f, fpv.FarClip);
    }

    [Fact]
    public void Paused_frames_do_not_count_and_the_window_resumes_where_it_stopped()
    {
        Returning(GraphicsPreset.High, adaptive: false, checkedBefore: false);
        Load();
        Warmup();
        Windows(10, 50);
        for (var i = 0; i < 32; i++) host.RunFrame(1.0 / 64); // half a window...
        // A zero time scale is what marks the pause. If these 300 seconds counted, they would
        // close hundreds of windows at 10 fps and end the check far too early.
        Time.TimeScale = 0f;
        for (var i = 0; i < 3000; i++) host.RunFrame(0.1); // ...five minutes of pause...
        Time.TimeScale = 1f;
        for (var i = 0; i < 32; i++) host.RunFrame(1.0 / 64); // ...and the rest: one window at 64 fps
        Windows(8, 50);
        // 10 windows, the split one and 8 more make 19, so the check is still open. A pause that
        // closed or dropped a window would shift this count.
        Assert.False(SettingsStore.Current.Graphics.FirstRunChecked);
        Window(50); // the 20th counted window: (19 × 50 + 64) / 20 = 50.7, below 51
        Assert.Equal(GraphicsPreset.Medium, Saved.Preset);
    }

    /// <summary>
    /// A window struggles below 80 % of the target, here 48 fps. Custom has no neighbouring level
    /// and is pointed to Low, while Low has nothing lower to suggest and stays silent.
    /// </summary>
    [Theory]
    [InlineData(GraphicsPreset.High, "Устройство не успевает (перегрев?) — попробуйте качество «Среднее» в настройках")]
    [InlineData(GraphicsPreset.Custom, "Устройство не успевает (перегрев?) — попробуйте качество «Низкое» в настройках")]
    [InlineData(GraphicsPreset.Low, null)]
    public void The_struggle_advice_comes_once_per_scene(GraphicsPreset preset, string? advice)
    {
        Returning(preset, adaptive: false);
        var manager = Load();
        Warmup();
        Windows(5, 60);
        // Good windows do not push the counter below zero, so they earn no credit against later
        // slow ones.
        Assert.Equal(0, manager.StruggleSeconds);
        Windows(19, 47); // below 80 % of 60
        Window(50); // not struggling: one back
        Assert.Equal(18, manager.StruggleSeconds);
        Assert.Empty(notices);
        // Two more slow windows bring the count from 18 to 20, where the advice is given.
        Windows(2, 47);
        Assert.Equal(advice is null ? [] : [advice], notices);
        // The manager keeps quiet after its first advice, however long the slow run goes on.
        Windows(40, 30);
        Assert.Equal(advice is null ? 0 : 1, notices.Count);

        Load(); // a new scene may advise again
        Warmup();
        Windows(20, 30);
        Assert.Equal(advice is null ? 0 : 2, notices.Count);
        // Advice only: nothing is changed or saved.
        Assert.Equal(preset, SettingsStore.Current.Graphics.Preset);
        // The options were changed in memory alone, so a file on disk would mean that the advice
        // had saved something.
        Assert.False(File.Exists(SettingsStore.FilePath));
    }

    [Fact]
    public void With_adaptive_resolution_the_struggle_counts_only_once_the_scale_is_at_its_minimum()
    {
        Returning(GraphicsPreset.High);
        var manager = Load();
        Warmup();
        // Eleven slow windows make five steps, from 1 to 0.75, with the sixth step half due. Until
        // the scale is used up, slowness is left to the scaler and is not counted as struggling.
        Windows(11, 40);
        Assert.False(manager.Scaler.AtMinimum);
        Assert.Equal(0, manager.StruggleSeconds);
        Window(40); // the sixth step down reaches 0.7
        Assert.True(manager.Scaler.AtMinimum);
        // The window that reaches the minimum already counts, so 19 more are needed to make the 20
        // that bring the advice.
        Assert.Equal(1, manager.StruggleSeconds);
        Windows(18, 40);
        Assert.Empty(notices);
        Window(40);
        Assert.Single(notices);
    }

    [Fact]
    public void The_adaptive_scale_writes_the_pipeline_and_applying_undoes_the_reduction()
    {
        Returning(GraphicsPreset.High);
        var manager = Load();
        Assert.Equal(1f, manager.RenderScale);
        Warmup();
        Windows(2, 50); // two slow windows: one step down
        Assert.Equal(0.95f, manager.RenderScale, 4);
        Assert.Equal(0.95f, RenderPipeline.Current!.RenderScale, 4);
        // Apply starts again from the scale in the options, so the reduction gained by measuring
        // is lost.
        manager.Apply();
        Assert.Equal(1f, manager.RenderScale);

        // The manager reads the live record, so the switch works without another Apply. Six slow
        // windows would otherwise have taken three steps, down to 0.85.
        SettingsStore.Current.Graphics.AdaptiveResolution = false;
        Windows(6, 40);
        Assert.Equal(1f, manager.RenderScale);
    }

    [Fact]
    public void A_benchmark_preset_is_a_private_record_that_is_never_saved()
    {
        // The flag file has to exist before the scene loads. It names a preset and, optionally, a
        // frame limit.
        File.WriteAllText(data.File(BenchmarkFlyover.FlagFile), "Low 45");
        var manager = Load();
        Assert.True(manager.HasOverride);
        // The benchmark works on its own record, so its changes cannot reach the player's settings
        // through a shared object.
        Assert.NotSame(SettingsStore.Current.Graphics, manager.Current);
        Assert.Equal((GraphicsPreset.Low, 45, false, true),
            (manager.Current.Preset, manager.Current.FpsLimit, manager.Current.AdaptiveResolution, manager.Current.FirstRunChecked));
        Assert.Equal(45f, manager.TargetFps);
        Assert.Equal(45, Application.TargetFrameRate);
        Assert.Equal(220f, fpv.FarClip);

        Warmup();
        Windows(25, 20);
        // 0.7 is Low's own scale. With adaptive resolution on, 25 windows at 20 fps would have
        // brought it down towards 0.5.
        Assert.Equal(0.7f, manager.RenderScale); // adaptive resolution is off
        // Only the first-ever detection reached the file.
        Assert.Equal((GraphicsPreset.High, true, false), (Saved.Preset, Saved.AutoDetected, Saved.FirstRunChecked));
    }

    [Fact]
    public void A_measuring_tool_changes_only_the_benchmark_record()
    {
        File.WriteAllText(data.File(BenchmarkFlyover.FlagFile), "High");
        // Set before Load, because the benchmark record is adjusted while the scene's manager
        // starts. The hook is static, so Dispose clears it.
        GraphicsManager.AdjustBenchmark = o => o.Shadows = ShadowLevel.Off;
        var manager = Load();
        Assert.Equal((GraphicsPreset.High, ShadowLevel.Off), (manager.Current.Preset, manager.Current.Shadows));
        Assert.Equal(0f, RenderPipeline.Current!.ShadowDistance);
        Assert.Equal(LightShadows.None, sun.Shadows);
        // The hook received the private record, so the stored options keep their shadows.
        Assert.NotEqual(ShadowLevel.Off, SettingsStore.Current.Graphics.Shadows);
    }

    [Theory]
    [InlineData(GraphicsPreset.Low)]
    [InlineData(GraphicsPreset.Medium)]
    [InlineData(GraphicsPreset.Ultra)]
    public void Applying_sets_cameras_fog_details_sun_quality_and_effects(GraphicsPreset preset)
    {
        var o = Returning(preset);
        // Medium has no post effects of its own, so turning the first-person effect on here shows
        // that it alone enables post-processing on the cameras.
        o.FpvEffect = preset == GraphicsPreset.Medium;
        // Starts from a wrong value, so the later zero proves that the manager turned vertical
        // sync off and left the pace to the target frame rate.
        Application.VSyncCount = 1;
        Load(fogScale: 1.5f);
        var p = GraphicsPresets.Get(preset);

        foreach (var cam in new[] { fpv, chase }) // the inactive chase camera too
        {
            Assert.Equal(p.DrawDistance, cam.FarClip);
            // Relies on the order of the enum: the modes from Msaa2x upwards are the multisampled
            // ones.
            Assert.Equal(p.AntiAliasing >= AntiAliasing.Msaa2x, cam.AllowMsaa);
            Assert.Equal(p.Hdr, cam.AllowHdr);
            Assert.Equal(p.PostEffects || o.FpvEffect, cam.PostProcessing);
            Assert.Equal(p.Shadows != ShadowLevel.Off, cam.RenderShadows);
        }
        Assert.Equal(p.DrawDistance * 1.5f, RenderSettings.FogEnd, 3);
        // With a fog scale of 1.5 the fog starts at 0.3 of its end distance. Medium draws to 300,
        // which gives an end of 450 and a start of 135.
        Assert.Equal(p.DrawDistance * 0.45f, RenderSettings.FogStart, 3);
        Assert.True(nearDetail.ActiveSelf);
        Assert.Equal(p.DetailDensity >= 0.8f, farDetail.ActiveSelf);
        Assert.Equal(preset switch { GraphicsPreset.Low => LightShadows.None, GraphicsPreset.Ultra => LightShadows.Soft, _ => LightShadows.Hard }, sun.Shadows);
        // The global is inverted: 1 turns the surface detail off, 0 leaves it on.
        Assert.Equal(p.SurfaceTextures ? 0f : 1f, RenderSettings.GlobalFloats[GraphicsManager.DetailOffName]);
        Assert.Equal(p.SurfaceTextures ? AnisotropicFiltering.Enable : AnisotropicFiltering.Disable, QualitySettings.AnisotropicFiltering);
        Assert.Equal(p.LodBias, QualitySettings.LodBias);
        Assert.Equal((0, 60), (Application.VSyncCount, Application.TargetFrameRate));
        Assert.Equal([60f], display.Applied);

        var profile = GameObject.FindAnyObjectByType<PostProcessVolume>()!.Profile;
        Assert.Equal(p.PostEffects, profile.Get(PostEffectKind.Bloom)!.Active);
        // Tonemapping needs HDR as well as the post effects.
        Assert.Equal(p.PostEffects && p.Hdr, profile.Get(PostEffectKind.Tonemapping)!.Active);
        Assert.Equal(o.FpvEffect, profile.Get(PostEffectKind.FilmGrain)!.Active);
        var vignette = profile.Get(PostEffectKind.Vignette)!;
        // Both features share one vignette: either one switches it on, and the first-person
        // strength of 0.38 replaces the plain 0.2. The strength is written even when the effect
        // ends up inactive.
        Assert.Equal((p.PostEffects || o.FpvEffect, o.FpvEffect ? 0.38f : 0.2f), (vignette.Active, vignette.Intensity));
        Assert.False(profile.Get(PostEffectKind.MotionBlur)!.Active);
    }

    [Fact]
    public void Only_a_change_of_shadow_level_replaces_the_pipeline_copy_and_destruction_restores_the_original()
    {
        var original = new RenderPipelineSettings("Project");
        // Must be set before Load, since the manager remembers the pipeline it finds and gives it
        // back when destroyed.
        RenderPipeline.Current = original;
        var options = Returning(GraphicsPreset.Medium);
        var manager = Load();
        var slots = manager.shadowLevelAssets;
        var low = manager.ActivePipeline!;
        Assert.Equal(("Quarvelline Shadows Low (runtime)", 30f, 1), (low.Name, low.ShadowDistance, low.ShadowCascades));
        Assert.Same(low, RenderPipeline.Current);

        options.RenderScale = 0.6f;
        manager.Apply();
        // A change of scale is written into the existing copy; making a new one is kept for a new
        // shadow level.
        Assert.Same(low, manager.ActivePipeline);
        Assert.Equal(0.6f, low.RenderScale);

        options.Shadows = ShadowLevel.High;
        manager.Apply();
        var high = manager.ActivePipeline!;
        Assert.True(low.IsDestroyed);
        // The new copy comes from another slot, so the 0.6 scale has to be written again from the
        // options.
        Assert.Equal(("Quarvelline Shadows High (runtime)", 80f, 4, 0.6f), (high.Name, high.ShadowDistance, high.ShadowCascades, high.RenderScale));

        options.Shadows = ShadowLevel.Low;
        manager.Apply();
        Assert.True(high.IsDestroyed);
        // Copies are not kept for reuse: going back to Low makes a new one, as the first was
        // destroyed.
        Assert.NotSame(low, manager.ActivePipeline);
        Assert.All(slots, s => Assert.Equal(1f, s!.RenderScale)); // the scene's assets are never changed

        var last = manager.ActivePipeline!;
        GameObject.Destroy(manager);
        // Checked with no frame in between, so both the restoring and the destroying must happen
        // within the Destroy call.
        Assert.Same(original, RenderPipeline.Current);
        Assert.True(last.IsDestroyed);
    }

    [Fact]
    public void Without_any_pipeline_the_rest_still_applies_and_the_scale_stays_idle()
    {
        Returning(GraphicsPreset.Medium);
        var manager = Load(withSlots: false);
        Assert.Null(manager.ActivePipeline);
        Assert.Null(RenderPipeline.Current);
        // With no pipeline to scale, the manager reports 1 rather than Medium's own 0.85.
        Assert.Equal(1f, manager.RenderScale);
        Assert.Equal(300f, fpv.FarClip);
        Warmup();
        // Four windows at 30 fps would be two steps down if the scaler were running.
        Windows(4, 30);
        Assert.Equal(1f, manager.RenderScale);
    }

    [Fact]
    public void An_empty_slot_copies_the_project_default()
    {
        RenderPipeline.Default = new RenderPipelineSettings("Default") { ShadowDistance = 5f };
        Returning(GraphicsPreset.Ultra);
        var manager = Load(withSlots: false);
        // The copy takes its name from the default, but its samples and shadow distance from
        // Ultra: the 5 set above becomes 80.
        Assert.Equal(("Default (runtime)", 4, 80f), (manager.ActivePipeline!.Name, manager.ActivePipeline.MsaaSamples, manager.ActivePipeline.ShadowDistance));
        Assert.Equal(1f, RenderPipeline.Default.RenderScale);
    }

    /// <summary>
    /// The display counts with its highest rate, not the current one, and with at least 60. The
    /// target is the smaller of that rate and the limit: 144 with a limit of 120 gives 120.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50f }, 50f, 60, 60f, 60f)] // a display that offers less counts as 60
    [InlineData(new[] { 60f, 90f }, 90f, 60, 90f, 60f)]
    [InlineData(new[] { 60f }, 60f, 120, 60f, 60f)]
    [InlineData(new[] { 60f, 144f }, 60f, 120, 144f, 120f)]
    [InlineData(new[] { 59.94f }, 59.94f, 60, 60f, 60f)]
    [InlineData(new[] { 60f, 120f }, 60f, 0, 120f, 120f)] // no usable limit: the display's rate
    public void The_target_frame_rate_is_the_display_rate_capped_at_the_limit(float[] rates, float current, int limit, float display, float target)
    {
        // The parameter named display hides the field, so the fake has to be reached through this.
        this.display.Rates = rates;
        this.display.CurrentRate = current;
        Returning(GraphicsPreset.Medium).FpsLimit = limit;
        var manager = Load();
        Assert.Equal(display, GraphicsManager.DisplayRefreshRate);
        Assert.Equal(target, manager.TargetFps);
        Assert.Equal((int)target, Application.TargetFrameRate);
    }

    [Fact]
    public void Regaining_focus_asks_for_the_refresh_rate_again()
    {
        display.Rates = [60f, 120f];
        Returning(GraphicsPreset.Medium);
        var manager = Load();
        manager.Apply(); // the same rate again: not asked twice
        Assert.Equal([60f], display.Applied);
        host.SetFocus(false);
        // Returning focus forces the request, so the same rate is sent although nothing changed.
        host.SetFocus(true);
        Assert.Equal([60f, 60f], display.Applied);
    }

    [Fact]
    public void Broken_option_values_are_made_safe_where_they_are_used()
    {
        var o = Returning(GraphicsPreset.Medium);
        // The broken values go into the live record before Load, so the very first apply has to
        // cope with them.
        o.DrawDistance = float.NaN;
        o.DetailDensity = float.NaN;
        o.RenderScale = float.NaN;
        o.Shadows = (ShadowLevel)9;
        o.AntiAliasing = (AntiAliasing)(-3);
        var manager = Load();
        Assert.Equal(GraphicsManager.FallbackDrawDistance, fpv.FarClip);
        Assert.True(float.IsFinite(RenderSettings.FogEnd) && float.IsFinite(RenderSettings.FogStart));
        // A density that is not a number hides nothing, not even the pebbles that need 0.8.
        Assert.True(nearDetail.ActiveSelf && farDetail.ActiveSelf);
        // A shadow level past the last one is treated as High, a negative anti-aliasing mode as a
        // single sample, and an unusable scale as 1.
        Assert.Equal(("Quarvelline Shadows High (runtime)", 1, 1f), (manager.ActivePipeline!.Name, manager.ActivePipeline.MsaaSamples, manager.RenderScale));

        o.DrawDistance = -5f;
        manager.Apply();
        // A finite but negative distance is raised to the minimum; the fallback is for values that
        // are not numbers.
        Assert.Equal(GraphicsManager.MinimumDrawDistance, fpv.FarClip);
        Warmup();
        Windows(3, 30);
        Assert.Equal("Quarvelline Shadows High (runtime)", manager.ActivePipeline!.Name);
    }

    [Fact]
    public void Measuring_and_adapting_the_scale_allocates_nothing()
    {
        Returning(GraphicsPreset.High);
        var manager = Load();
        Warmup();
        // These two windows take the first step, to 0.95, so the step path has run once before
        // measuring and its one-time costs stay out of the count.
        Windows(2, 40);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Ten of these windows bring the scale from 0.95 to 0.7, and the last two run at the
        // minimum, where the struggle counter works as well.
        Windows(12, 40); // six more steps down, to the minimum
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(manager.Scaler.AtMinimum);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(GraphicsPreset.Low, "Низкое", "Low")]
    [InlineData(GraphicsPreset.Ultra, "Ультра", "Ultra")]
    [InlineData(GraphicsPreset.Custom, "Своё", "Custom")]
    [InlineData((GraphicsPreset)17, "Своё", "Custom")]
    public void Preset_names_translate(GraphicsPreset preset, string russian, string english)
    {
        // A value outside the enum, such as 17, is named like Custom instead of failing.
        Assert.Equal(russian, GraphicsManager.PresetName(preset));
        Loc.Apply(Language.English);
        // The language is shared by the whole process, so it goes back to Russian even when the
        // assertion fails.
        try { Assert.Equal(english, GraphicsManager.PresetName(preset)); }
        finally { Loc.Apply(Language.Russian); }
    }
}
