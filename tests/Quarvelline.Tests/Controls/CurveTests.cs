/*
 * Pins the stick curves with worked values, including settings outside their valid range as a
 * hand-edited file could hold. Deadzone and Expo are checked alone, then GamepadInput.Shape with
 * both.
 */
using System.Numerics;
using Quarvelline.Controls;

namespace Quarvelline.Tests.Controls;

public sealed class CurveTests
{
    /// <summary>
    /// Travel beyond the dead zone is rescaled to the full range: (0.53 - 0.06) / 0.94 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.06f, 0.06f, 0f)]
    [InlineData(0.06f, 1f, 1f)]
    [InlineData(0.06f, 0.53f, 0.5f)]
    [InlineData(0.06f, -0.53f, -0.5f)]
    [InlineData(0.06f, 1.5f, 1f)]
    [InlineData(0f, 0.3f, 0.3f)]
    // A hand-edited file: the dead zone never swallows a full deflection, a negative one counts as none.
    [InlineData(1f, 1f, 1f)]
    [InlineData(7f, -1f, -1f)]
    [InlineData(-0.5f, 0.25f, 0.25f)]
    [InlineData(float.NaN, 0.25f, 0.25f)]
    [InlineData(0.06f, float.NaN, 0f)]
    public void Deadzone(float deadzone, float value, float expected) => Assert.Equal(expected, StickCurves.Deadzone(value, deadzone), 4);

    /// <summary>
    /// The curve is (1 - e)·x + e·x³: 0.8 · 0.5 + 0.2 · 0.125 = 0.425.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f, 0.425f)]
    [InlineData(0.2f, 1f, 1f)]
    [InlineData(0.2f, -1f, -1f)]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(1f, 0.5f, 0.125f)]
    // Out-of-range expo is held to 0..1, so the curve never turns back on itself.
    [InlineData(3f, 0.5f, 0.125f)]
    [InlineData(-2f, 0.5f, 0.5f)]
    [InlineData(float.NaN, 0.5f, 0.5f)]
    public void Expo(float expo, float value, float expected) => Assert.Equal(expected, StickCurves.Expo(value, expo), 4);

    /// <summary>
    /// Unclamped, expo 9 would turn 0.5 into -8 · 0.5 + 9 · 0.125 = -2.875, reversing the axis.
    /// </summary>
    [Fact]
    public void HandEditedCurvesNeverReverseOrKillAnAxis()
    {
        var settings = new Quarvelline.Controls.GamepadSettings { Deadzone = 5f, Expo = 9f };
        for (var v = 0.05f; v <= 1f; v += 0.05f)
        {
            Assert.True(GamepadInput.Shape(v, settings) >= 0f);
            Assert.True(GamepadInput.Shape(-v, settings) <= 0f);
        }
        Assert.Equal(1f, GamepadInput.Shape(1f, settings), 4);
    }
}
