/*
 * Pins how a chip name, memory size, core count and mobile flag turn into a graphics preset, and
 * which values the preset table holds. The first theory gives DeviceTier.ByGpu the chip name
 * alone; the second gives DeviceTier.Detect the whole device, so its rows show when memory and
 * cores pull the chip's tier down. The last test reads GraphicsPresets directly, with no device
 * involved.
 */
using Quarvelline.Graphics;

namespace Quarvelline.Tests.Graphics;

public sealed class GraphicsPresetTests
{
    /// <summary>
    /// A bigger model number does not mean a higher tier: Adreno 810 expects High while 660 and 730
    /// expect Ultra, so one rising threshold over the number cannot satisfy these rows. Names come
    /// with and without "(TM)", and both an empty and a null name must give Medium instead of
    /// throwing.
    /// </summary>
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

    /// <summary>
    /// Adreno 730 is Ultra by name, yet 4096 of memory or 4 cores alone brings it to Medium, and
    /// 2048 to Low. Zero memory and cores leave it at Ultra, so zero must not be read as a small
    /// amount. Adreno 618 at 4096 stays Medium, its own tier. With the mobile flag off, neither the
    /// PowerVR name nor 2048 and 2 cores pull the result below High.
    /// </summary>
    [Theory]
    [InlineData("Adreno 730", 4096, 8, true, GraphicsPreset.Medium)]
    [InlineData("Adreno 730", 8192, 4, true, GraphicsPreset.Medium)]
    [InlineData("Adreno 730", 8192, 8, true, GraphicsPreset.Ultra)]
    [InlineData("Adreno 730", 2048, 8, true, GraphicsPreset.Low)]
    [InlineData("Adreno 618", 4096, 8, true, GraphicsPreset.Medium)]
    [InlineData("Adreno 730", 0, 0, true, GraphicsPreset.Ultra)]
    [InlineData("PowerVR", 2048, 2, false, GraphicsPreset.High)]
    // Software renderers are the lowest tier on any platform, however much memory and how many cores.
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 65536, 15, false, GraphicsPreset.Low)]
    [InlineData("softpipe", 65536, 15, false, GraphicsPreset.Low)]
    [InlineData("Google SwiftShader", 8192, 8, true, GraphicsPreset.Low)]
    [InlineData("Microsoft Basic Render Driver", 16384, 8, false, GraphicsPreset.Low)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", 16384, 8, false, GraphicsPreset.High)]
    public void Tier_of_a_device(string gpu, int memory, int cores, bool mobile, GraphicsPreset tier)
        => Assert.Equal(tier, DeviceTier.Detect(gpu, memory, cores, mobile));

    [Fact]
    public void Preset_table_and_helpers()
    {
        // The tuples compare floats exactly, so a retuned table value has to be changed here as
        // well.
        var low = GraphicsPresets.Get(GraphicsPreset.Low);
        Assert.Equal((0.7f, ShadowLevel.Off, 220f, 0.5f, false), (low.RenderScale, low.Shadows, low.DrawDistance, low.DetailDensity, low.SurfaceTextures));
        var ultra = GraphicsPresets.Get(GraphicsPreset.Ultra);
        Assert.Equal((AntiAliasing.Msaa4x, 2f, true, true, false), (ultra.AntiAliasing, ultra.LodBias, ultra.Hdr, ultra.PostEffects, ultra.MotionBlur));
        Assert.True(ultra.AdaptiveResolution && ultra.ShowFps && !ultra.FpvEffect);
        // Asking for Custom hands back the Medium options, marked Medium.
        var custom = GraphicsPresets.Get(GraphicsPreset.Custom);
        Assert.Equal(GraphicsPreset.Medium, custom.Preset);
        // Comparing the serialized text covers every option the store writes without naming each
        // one here.
        Assert.Equal(Quarvelline.Core.SettingsStore.Serialize(new Quarvelline.Core.GameSettings { Graphics = GraphicsPresets.Get(GraphicsPreset.Medium) }),
            Quarvelline.Core.SettingsStore.Serialize(new Quarvelline.Core.GameSettings { Graphics = custom }));

        // Stepping down stops at Low, and Custom, which has no place in the ladder, also lands on
        // Low.
        Assert.Equal(GraphicsPreset.Low, GraphicsPresets.Lower(GraphicsPreset.Low));
        Assert.Equal(GraphicsPreset.Low, GraphicsPresets.Lower(GraphicsPreset.Custom));
        Assert.Equal(GraphicsPreset.High, GraphicsPresets.Lower(GraphicsPreset.Ultra));
        Assert.Equal((0f, 30f, 50f, 80f), (GraphicsPresets.ShadowDistance(ShadowLevel.Off), GraphicsPresets.ShadowDistance(ShadowLevel.Low), GraphicsPresets.ShadowDistance(ShadowLevel.Medium), GraphicsPresets.ShadowDistance(ShadowLevel.High)));
        // Off has a shadow distance of 0 but still one cascade, so the count does not drop to
        // zero.
        Assert.Equal((1, 1, 2, 4), (GraphicsPresets.ShadowCascades(ShadowLevel.Off), GraphicsPresets.ShadowCascades(ShadowLevel.Low), GraphicsPresets.ShadowCascades(ShadowLevel.Medium), GraphicsPresets.ShadowCascades(ShadowLevel.High)));
    }
}
