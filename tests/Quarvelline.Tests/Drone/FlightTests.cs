/*
 * Checks the flight model by flying a simulated drone with fixed stick commands and reading back
 * its speed, body rates and tilt. Each test starts 50 m up with no ground, so collisions play no
 * part. Tests that don't set Acro fly in Angle mode. The signs matter throughout: positive pitch
 * lowers the nose, and positive roll gives a negative rate about Z.
 */
using System.Numerics;
using Quarvelline.Drone;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Tests.Drone;

public sealed class FlightTests
{
    private static readonly Vector3 High = new(0, 50, 0);

    /// <summary>
    /// Throttle is held to 0..1 and the other three to -1..1. NaN becomes 0, so it can't spread
    /// into the physics.
    /// </summary>
    [Theory]
    [InlineData(1.3f, -2f, 0.5f, 7f, 1f, -1f, 0.5f, 1f)]
    [InlineData(-0.2f, 0f, -0.5f, 0f, 0f, 0f, -0.5f, 0f)]
    [InlineData(float.NaN, float.NaN, 0.2f, float.NaN, 0f, 0f, 0.2f, 0f)]
    public void Commands_are_clamped_when_stored(float t, float y, float p, float r, float et, float ey, float ep, float er)
    {
        using var f = new DroneFixture(High);
        f.Drone.SetCommand(new DroneCommand(t, y, p, r));
        Assert.Equal(new DroneCommand(et, ey, ep, er), f.Drone.Command);
    }

    [Fact]
    public void Hover_throttle_holds_a_level_drone_in_the_air()
    {
        using var f = new DroneFixture(High);
        // 2/9 is 1/4.5: full throttle gives 4.5 times the weight in thrust, so this share of it
        // just carries the drone.
        Assert.Equal(2f / 9f, f.Drone.HoverThrottle, 5);
        f.Run(2f, new DroneCommand(f.Drone.HoverThrottle, 0, 0, 0));
        Assert.InRange(f.Drone.VerticalSpeed, -0.05f, 0.05f);
        Assert.InRange(f.Drone.Altitude, 49.9f, 50.1f);
    }

    [Fact]
    public void Full_throttle_climbs_at_three_and_a_half_g_from_rest()
    {
        using var f = new DroneFixture(High);
        f.Run(0.25f, new DroneCommand(1, 0, 0, 0));
        // a = (4.5 - 1) g at first; vertical drag takes a growing share as the speed builds.
        Assert.InRange(f.Drone.VerticalSpeed / 0.25f, 2.8f * 9.81f, 3.5f * 9.81f);
    }

    [Fact]
    public void Acro_pitch_stick_drives_the_pitch_rate_to_the_rate_curve()
    {
        using var f = new DroneFixture(High);
        f.Drone.Mode = FlightMode.Acro;
        f.Run(0.5f, new DroneCommand(f.Drone.HoverThrottle, 0, 0.5f, 0));
        // Half stick on the default curve gives 129.6875 degrees per second, the value
        // RateProfileTests also expects, or about 2.26 rad/s.
        Assert.Equal(129.6875f * Rotation3.Deg2Rad, f.BodyRates.X, 1);
        Assert.InRange(MathF.Abs(f.BodyRates.Z), 0f, 0.05f);
    }

    [Fact]
    public void Acro_roll_stick_right_lowers_the_right_side()
    {
        using var f = new DroneFixture(High);
        f.Drone.Mode = FlightMode.Acro;
        f.Run(0.2f, new DroneCommand(f.Drone.HoverThrottle, 0, 0, 0.5f));
        // The body X axis points right, so a right roll must tip it below the horizon.
        Assert.True(f.BodyRates.Z < -1f);
        Assert.True(Vector3.Transform(Vector3.UnitX, f.Drone.Body.Rotation).Y < 0);
    }

    [Fact]
    public void Angular_acceleration_is_limited_along_its_direction()
    {
        using var f = new DroneFixture(High);
        f.Drone.Mode = FlightMode.Acro;
        f.Drone.SetCommand(new DroneCommand(0, 0, 1, 1));
        f.Frame();
        var w = f.BodyRates;
        // Two steps at most 250 rad/s² each.
        Assert.InRange(w.Length(), 0.5f, 2f * 250f / 120f + 0.01f);
        // Equal pitch and roll sticks must give equal rates even while the limit holds the drone
        // back, so the limit doesn't bend the direction of the turn.
        Assert.Equal(w.X, -w.Z, 2);
    }

    [Theory]
    [InlineData(1e38f)]
    [InlineData(3e38f)]
    public void A_huge_rate_from_the_settings_still_turns_the_drone_the_stick_way(float maxRate)
    {
        // These rates come close to the float maximum of about 3.4e38, where further arithmetic
        // easily overflows to infinity. The drone must still turn the right way and keep a finite
        // rotation.
        using var f = new DroneFixture(High);
        f.Drone.Mode = FlightMode.Acro;
        f.Drone.PitchRollRates.MaxRate = maxRate;
        f.Run(0.1f, new DroneCommand(f.Drone.HoverThrottle, 0, 1, 0));
        Assert.True(f.BodyRates.X > 1f, $"{f.BodyRates}");
        Assert.True(VectorMath.IsFinite(f.Drone.Body.Rotation.AsVector4().AsVector3()));
    }

    [Fact]
    public void Angle_mode_holds_the_commanded_tilt_and_levels_when_released()
    {
        using var f = new DroneFixture(High);
        f.Run(1.5f, new DroneCommand(f.Drone.HoverThrottle, 0, 1, 0));
        // Full stick settles near 55 degrees. The nose then points down by about sin 55 = 0.82,
        // which meets the -0.7 check.
        Assert.InRange(f.TiltDegrees, 53f, 57f);
        var nose = Vector3.Transform(Vector3.UnitZ, f.Drone.Body.Rotation);
        Assert.True(nose.Y < -0.7f);
        f.Run(1.5f, new DroneCommand(f.Drone.HoverThrottle, 0, 0, 0));
        Assert.InRange(f.TiltDegrees, 0f, 1f);
    }

    [Fact]
    public void Angle_mode_yaw_turns_the_heading_and_most_of_the_velocity_with_it()
    {
        using var f = new DroneFixture(High);
        f.Drone.Body.LinearVelocity = new Vector3(0, 0, 10);
        f.Run(0.25f, new DroneCommand(f.Drone.HoverThrottle, 1f, 0, 0));
        var nose = Vector3.Transform(Vector3.UnitZ, f.Drone.Body.Rotation);
        var v = f.Drone.Body.LinearVelocity;
        var heading = MathF.Atan2(nose.X, nose.Z);
        var course = MathF.Atan2(v.X, v.Z);
        Assert.True(heading > 0.5f, $"the nose turned right by {heading} rad");
        // The velocity follows the nose only in part: its course must have turned by 70 to 95% of
        // the heading change.
        Assert.InRange(course / heading, 0.7f, 0.95f);
        // Full yaw stick means 400 degrees per second, about 6.98 rad/s; the comparison rounds to
        // whole numbers.
        Assert.Equal(400f * Rotation3.Deg2Rad, f.BodyRates.Y, 0);
    }

    [Fact]
    public void Acro_mode_never_turns_the_velocity()
    {
        // The mode is set while the scene is being built, so the drone is in Acro from its first
        // frame.
        using var f = new DroneFixture(High, tune: d => d.Mode = FlightMode.Acro);
        f.Drone.Body.LinearVelocity = new Vector3(0, 0, 10);
        f.Run(0.5f, new DroneCommand(f.Drone.HoverThrottle, 1f, 0, 0));
        Assert.InRange(f.Drone.Body.LinearVelocity.X, -0.05f, 0.05f);
    }

    [Fact]
    public void Locked_drone_gets_no_thrust_and_levels_in_angle_mode()
    {
        using var f = new DroneFixture(High, rotation: Rotation3.Euler(20, 0, 10));
        f.Drone.Locked = true;
        // Full throttle and full pitch are sent on purpose. A locked drone must ignore both,
        // falling under gravity and levelling from its starting tilt.
        f.Run(1f, new DroneCommand(1, 0, 1, 0));
        Assert.True(f.Drone.VerticalSpeed < -5f, $"falling at {f.Drone.VerticalSpeed} m/s");
        Assert.InRange(f.TiltDegrees, 0f, 2f);
    }

    /// <summary>
    /// At 89.9 degrees the nose has almost no horizontal part, cos 89.9 being about 0.0017, so a
    /// heading taken from it would be unreliable. Levelling must still end at the starting 30
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(89.9f)]   // nose straight down
    [InlineData(-89.9f)]  // nose straight up
    public void Angle_mode_keeps_the_heading_through_the_vertical(float pitch)
    {
        // Yawed 30 degrees, then pitched to the vertical: levelling must come back to a 30 degree heading.
        var rotation = Rotation3.Euler(pitch, 30f, 0f);
        using var f = new DroneFixture(High, rotation: rotation);
        f.Run(2f, new DroneCommand(f.Drone.HoverThrottle, 0, 0, 0));
        var nose = Vector3.Transform(Vector3.UnitZ, f.Drone.Body.Rotation);
        Assert.InRange(f.TiltDegrees, 0f, 2f);
        Assert.Equal(30f, MathF.Atan2(nose.X, nose.Z) * Rotation3.Rad2Deg, 0);
    }
}
