/*
 * Feeds AdaptiveScaler one measured rate and a 60 fps target per window and checks when Update
 * reports a step. Two slow windows in a row take 0.05 off the scale, six fast ones give 0.05 back,
 * and the base scale sets both the ceiling and the minimum.
 */
using Quarvelline.Graphics;

namespace Quarvelline.Tests.Graphics;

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
        // 56 of 60 is neither slow nor fast, so the slow run starts again from zero and the next
        // window at 40 counts as its first.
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
        // The scale may fall 0.3 below the base but not under 0.5: base 1 gives 0.7, while base
        // 0.7 gives 0.5 instead of 0.4.
        var s = new AdaptiveScaler(baseScale);
        Assert.Equal(minimum, s.MinimumScale, 4);
        if (baseScale == 0.5f)
        {
            Assert.True(s.AtMinimum);
            for (var i = 0; i < 10; i++) Assert.False(s.Update(10, 60));
        }
    }
}
