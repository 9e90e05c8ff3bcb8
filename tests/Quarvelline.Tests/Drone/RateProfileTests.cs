/*
 * Checks the curve that turns a stick position into a rotation rate in degrees per second, and the
 * copying of its three settings.
 */
using Quarvelline.Drone;

namespace Quarvelline.Tests.Drone;

public sealed class RateProfileTests
{
    /// <summary>
    /// Sticks outside -1..1 count as full deflection: 2 gives the same 500 as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 500f)]
    [InlineData(-1f, -500f)]
    [InlineData(0.5f, 129.6875f)]
    [InlineData(2f, 500f)]
    [InlineData(-7f, -500f)]
    public void Default_pitch_and_roll_curve(float stick, float rate)
        => Assert.Equal(rate, new RateProfile().Evaluate(stick), 3);

    /// <summary>
    /// The maximum of 200 is below the centre value of 300, so the curved part adds nothing and
    /// half stick gives 150.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(-0.3f)]
    public void A_max_rate_below_the_centre_gives_a_straight_line(float stick)
        => Assert.Equal(300f * stick, RateProfile.ActualRates(stick, 300f, 200f, 0.7f), 3);

    [Fact]
    public void Copy_takes_all_three_values_and_keeps_the_object()
    {
        var a = new RateProfile();
        var b = new RateProfile(160, 400, 0.3f);
        a.CopyFrom(b);
        Assert.Equal((160f, 400f, 0.3f), (a.CenterSensitivity, a.MaxRate, a.Expo));
    }
}
