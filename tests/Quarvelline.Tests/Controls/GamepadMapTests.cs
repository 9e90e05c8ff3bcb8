/*
 * Checks how GamepadInput.Map turns two sticks and a trigger into throttle, yaw, pitch and roll.
 * The local Map helper fixes the dead zone at 0.06, expo at 0.2 and hover throttle at 0.4, on
 * which the expected numbers depend.
 */
using System.Numerics;
using Quarvelline.Controls;

namespace Quarvelline.Tests.Controls;

public sealed class GamepadMapTests
{
    private static DroneCommandOf Map(GamepadThrottle style, Vector2 left, Vector2 right, float trigger, StickMode mode = StickMode.Mode2, bool invert = false)
    {
        var s = new GamepadSettings { Throttle = style, Mode = mode, InvertPitch = invert, Deadzone = 0.06f, Expo = 0.2f };
        var c = GamepadInput.Map(left, right, trigger, s, 0.4f);
        return new(c.Throttle, c.Yaw, c.Pitch, c.Roll);
    }

    /// <summary>
    /// Map fills this by position, and all four values are floats, so a changed order would still
    /// compile.
    /// </summary>
    public readonly record struct DroneCommandOf(float Throttle, float Yaw, float Pitch, float Roll);

    /// <summary>
    /// Half a trigger is hover, with a straight line on either side: 0.25 gives 0.5 · 0.4 = 0.2,
    /// and 0.75 gives 0.4 + 0.5 · 0.6 = 0.7. The left stick is held fully up to show that this
    /// style ignores it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0.75f, 0.7f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void RightTriggerThrottle(float trigger, float expected)
        => Assert.Equal(expected, Map(GamepadThrottle.RightTrigger, new Vector2(0, 1), Vector2.Zero, trigger).Throttle, 4);

    /// <summary>
    /// Throttle gets the dead zone but no expo: -0.5 gives 0.4 · (1 - 0.5) = 0.2, where expo would
    /// give 0.23. Absolute style is (stick + 1) / 2, so its centre is 0.5, not hover.
    /// </summary>
    [Theory]
    [InlineData(GamepadThrottle.StickHoverCenter, 0f, 0.4f)]
    [InlineData(GamepadThrottle.StickHoverCenter, 1f, 1f)]
    [InlineData(GamepadThrottle.StickHoverCenter, -1f, 0f)]
    [InlineData(GamepadThrottle.StickHoverCenter, -0.53f, 0.2f)] // dead-zoned to -0.5
    [InlineData((GamepadThrottle)42, -0.53f, 0.2f)] // an unknown style counts as hover-centred
    [InlineData(GamepadThrottle.StickAbsolute, 0f, 0.5f)]
    [InlineData(GamepadThrottle.StickAbsolute, 1f, 1f)]
    [InlineData(GamepadThrottle.StickAbsolute, -1f, 0f)]
    public void StickThrottle(GamepadThrottle style, float stick, float expected)
        => Assert.Equal(expected, Map(style, new Vector2(0, stick), Vector2.Zero, 1f).Throttle, 4);

    [Fact]
    public void StickLayoutsAndSigns()
    {
        var mode2 = Map(GamepadThrottle.StickHoverCenter, new Vector2(1, 0), new Vector2(-1, 1), 0f);
        Assert.Equal((1f, 1f, -1f), (mode2.Yaw, mode2.Pitch, mode2.Roll));

        // Mode 1: pitch on the left stick; inverted, pushing it up gives negative pitch.
        var mode1 = Map(GamepadThrottle.StickHoverCenter, new Vector2(0, 1), new Vector2(0, 1), 0f, StickMode.Mode1, invert: true);
        Assert.Equal((1f, -1f), (mode1.Throttle, mode1.Pitch));
    }
}
