using Quarvelline.Graphics;

namespace Quarvelline.Tests.Graphics;

public sealed class GraphicsPresetTests
{
    [Theory]
    [InlineData("Adreno (TM) 640", GraphicsPreset.High)]
    [InlineData("Adreno (TM) 618", GraphicsPreset.Medium)]
    [InlineData("Adreno (TM) 730", GraphicsPreset.Ultra)]
    [InlineData("Adreno (TM) 810", GraphicsPreset.High)]
    [InlineData("Adreno 505", GraphicsPreset.Low)]
    [InlineData("Adreno 660", GraphicsPreset.Ultra)]
    [InlineData("Adreno 830", GraphicsPreset.Ultra)]
    [InlineData("Mali-G57 MC2", GraphicsPreset.Medium)]
    [InlineData("Mali-G76", GraphicsPreset.Medium)]
    [InlineData("Mali-G78", GraphicsPreset.High)]
    [InlineData("Mali-G710", GraphicsPreset.Ultra)]
    [InlineData("Mali-G52", GraphicsPreset.Low)]
    [InlineData("Mali-T880", GraphicsPreset.Medium)]
    [InlineData("Immortalis-G715", GraphicsPreset.Ultra)]
    [InlineData("Samsung Xclipse 920", GraphicsPreset.High)]
    [InlineData("PowerVR Rogue GE8320", GraphicsPreset.Low)]
    [InlineData("", GraphicsPreset.Medium)]
    [InlineData(null, GraphicsPreset.Medium)]
    public void Tier_by_graphics_chip(string? gpu, GraphicsPreset tier) => Assert.Equal(tier, DeviceTier.ByGpu(gpu));

    [Theory]
    [InlineData("Adreno 730", 4096, 8, true, GraphicsPreset.Medium)]
    [InlineData("Adreno 730", 8192, 4, true, GraphicsPreset.Medium)]
    [InlineData("Adreno 730", 8192, 8, true, GraphicsPreset.Ultra)]
    [InlineData("Adreno 730", 2048, 8, true, GraphicsPreset.Low)]
    [InlineData("Adreno 618", 4096, 8, true, GraphicsPreset.Medium)]
    [InlineData("Adreno 730", 0, 0, true, GraphicsPreset.Ultra)]
    [InlineData("PowerVR", 2048, 2, false, GraphicsPreset.High)]
    public void Tier_of_a_device(string gpu, int memory, int cores, bool mobile, GraphicsPreset tier)
        => Assert.Equal(tier, DeviceTier.Detect(gpu, memory, cores, mobile));

    [Fact]
    public void Preset_table_and_helpers()
    {
        var low = GraphicsPresets.Get(GraphicsPreset.Low);
        Assert.Equal((0.7f, ShadowLevel.Off, 220f, 0.5f, false), (low.RenderScale, low.Shadows, low.DrawDistance, low.DetailDensity, low.SurfaceTextures));
        var ultra = GraphicsPresets.Get(GraphicsPreset.Ultra);
        Assert.Equal((AntiAliasing.Msaa4x, 2f, true, true, false), (ultra.AntiAliasing, ultra.LodBias, ultra.Hdr, ultra.PostEffects, ultra.MotionBlur));
        Assert.True(ultra.AdaptiveResolution && ultra.ShowFps && !ultra.FpvEffect);
        var custom = GraphicsPresets.Get(GraphicsPreset.Custom);
        Assert.Equal(GraphicsPreset.Medium, custom.Preset);
        Assert.Equal(Quarvelline.Core.SettingsStore.Serialize(new Quarvelline.Core.GameSettings { Graphics = GraphicsPresets.Get(GraphicsPreset.Medium) }),
            Quarvelline.Core.SettingsStore.Serialize(new Quarvelline.Core.GameSettings { Graphics = custom }));

        Assert.Equal(GraphicsPreset.Low, GraphicsPresets.Lower(GraphicsPreset.Low));
        Assert.Equal(GraphicsPreset.Low, GraphicsPresets.Lower(GraphicsPreset.Custom));
        Assert.Equal(GraphicsPreset.High, GraphicsPresets.Lower(GraphicsPreset.Ultra));
        Assert.Equal((0f, 30f, 50f, 80f), (GraphicsPresets.ShadowDistance(ShadowLevel.Off), GraphicsPresets.ShadowDistance(ShadowLevel.Low), GraphicsPresets.ShadowDistance(ShadowLevel.Medium), GraphicsPresets.ShadowDistance(ShadowLevel.High)));
        Assert.Equal((1, 1, 2, 4), (GraphicsPresets.ShadowCascades(ShadowLevel.Off), GraphicsPresets.ShadowCascades(ShadowLevel.Low), GraphicsPresets.ShadowCascades(ShadowLevel.Medium), GraphicsPresets.ShadowCascades(ShadowLevel.High)));
    }
}

public sealed class AdaptiveScalerTests
{
    [Fact]
    public void A_slow_device_steps_down_every_second_window_to_the_minimum()
    {
        var s = new AdaptiveScaler(0.85f);
        var seen = new List<float>();
        for (var i = 0; i < 16; i++)
            if (s.Update(40, 60)) seen.Add(MathF.Round(s.Scale, 3));
        Assert.Equal(new[] { 0.8f, 0.75f, 0.7f, 0.65f, 0.6f, 0.55f }, seen);
        Assert.True(s.AtMinimum);
    }

    [Fact]
    public void A_window_between_the_bands_breaks_a_slow_run_and_reset_clears_it()
    {
        var s = new AdaptiveScaler(1f);
        Assert.False(s.Update(40, 60));
        Assert.False(s.Update(56, 60));
        Assert.False(s.Update(40, 60));
        s.Reset(1f);
        Assert.False(s.Update(40, 60));
        Assert.True(s.Update(40, 60));
        Assert.Equal(0.95f, s.Scale, 4);
    }

    [Fact]
    public void A_fast_device_climbs_every_sixth_window_back_to_exactly_the_base()
    {
        var s = new AdaptiveScaler(1f);
        for (var i = 0; i < 12; i++) s.Update(30, 60);
        Assert.Equal(0.7f, s.Scale, 4);
        var steps = 0;
        for (var i = 0; i < 60; i++) if (s.Update(59, 60)) { steps++; Assert.Equal(0, (i + 1) % 6); }
        Assert.Equal(6, steps);
        Assert.Equal(1f, s.Scale);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.7f, 0.5f)]
    [InlineData(1f, 0.7f)]
    public void The_minimum_follows_the_base(float baseScale, float minimum)
    {
        var s = new AdaptiveScaler(baseScale);
        Assert.Equal(minimum, s.MinimumScale, 4);
        if (baseScale == 0.5f)
        {
            Assert.True(s.AtMinimum);
            for (var i = 0; i < 10; i++) Assert.False(s.Update(10, 60));
        }
    }
}
