/*
 * Checks how raw joystick axes become flight input, in three stages. The normalizing theories call
 * pure functions with hand-made bindings. The calibration test feeds arrays of axis readings
 * through Begin, TryDetect, TrackRange and BuildBinding, in that order, since each step builds on
 * what the earlier ones stored. The last two tests use a headless GameHost with joystick devices,
 * where a value set on a device is read after a frame has run.
 */
using Quarvelline.Controls;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;

namespace Quarvelline.Tests.Controls;

public sealed class JoystickTests
{
    /// <summary>
    /// Each side of the center is scaled by its own length. With center 0.2, raw 0.6 gives 0.4 /
    /// 0.8 = 0.5, while raw -0.4 gives -0.6 / 1.2 = -0.5. Raw 1.2 lies past the end and is held at
    /// 1, and NaN limits must not leak NaN into the result.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(-1f, 0f, 1f, true, 0.5f, -0.5f)]
    [InlineData(-1f, 0.2f, 1f, false, 0.6f, 0.5f)]
    [InlineData(-1f, 0.2f, 1f, false, -0.4f, -0.5f)]
    [InlineData(-1f, 0.2f, 1f, false, 1.2f, 1f)]
    [InlineData(1f, 1f, 1f, false, 0.5f, -1f)] // a degenerate range clamps instead of dividing by zero
    [InlineData(float.NaN, float.NaN, 1f, false, 0.5f, 0f)]
    public void NormalizeCentered(float min, float center, float max, bool invert, float raw, float expected)
        => Assert.Equal(expected, JoystickInput.NormalizeCentered(raw, new AxisBinding { Min = min, Center = center, Max = max, Invert = invert }), 4);

    /// <summary>
    /// The range maps to 0..1, so raw 0 in -1..1 reads 0.5, and inverting makes the low end read 1.
    /// With min equal to max there is nothing to divide by: a raw value at the limit reads 0 and
    /// one above it reads 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, false, 0f, 0.5f)]
    [InlineData(-1f, 1f, true, -1f, 1f)]
    [InlineData(0.3f, 0.3f, false, 0.3f, 0f)]
    [InlineData(0.3f, 0.3f, false, 0.4f, 1f)]
    public void NormalizeThrottle(float min, float max, bool invert, float raw, float expected)
        => Assert.Equal(expected, JoystickInput.NormalizeThrottle(raw, new AxisBinding { Min = min, Max = max, Invert = invert }), 4);

    [Fact]
    public void DetectionTakesTheLargestNewMovePastTheThreshold()
    {
        var cal = new JoystickCalibration();
        // Moves are measured from this resting pose, so an axis that rests at 1, as a throttle
        // may, does not count as moved.
        cal.Begin(new[] { 1f, 0f, 0f, 0f, 0f });
        Assert.False(cal.TryDetect(JoystickCalibration.Throttle, new[] { 0.6f, 0.4f, 0f, 0f, 0f })); // 0.4 exactly is not enough
        // Axis 0 goes from 1 to -1. The move is downwards, so the axis is stored as inverted.
        Assert.True(cal.TryDetect(JoystickCalibration.Throttle, new[] { -1f, 0f, 0f, 0f, 0f }));
        Assert.Equal((0, true), (cal.AxisFor(JoystickCalibration.Throttle), cal.IsInverted(JoystickCalibration.Throttle)));

        // The throttle axis is never taken again; on a tie the lower index wins.
        Assert.True(cal.TryDetect(JoystickCalibration.Yaw, new[] { 1f, 0f, 0.7f, 0.7f, 0f }));
        Assert.Equal(2, cal.AxisFor(JoystickCalibration.Yaw));

        cal.TryDetect(JoystickCalibration.Pitch, new[] { 1f, 0.9f, 0f, 0f, 0f });
        cal.TryDetect(JoystickCalibration.Roll, new[] { 1f, 0f, 0f, 0f, 0.8f });
        // The two poses are the opposite ends of travel; the lowest and highest value seen on each
        // axis become Min and Max.
        cal.TrackRange(new[] { -1f, -0.9f, -0.8f, 0f, -0.9f });
        cal.TrackRange(new[] { 1f, 0.95f, 0.8f, 0f, 0.9f });

        var throttle = cal.BuildBinding(JoystickCalibration.Throttle, "stick/x");
        Assert.Equal(("stick/x", -1f, 0f, 1f, true), (throttle.Control, throttle.Min, throttle.Center, throttle.Max, throttle.Invert));
        Assert.Equal(1f, JoystickInput.NormalizeThrottle(-1f, throttle)); // full throttle still reads 1
        var pitch = cal.BuildBinding(JoystickCalibration.Pitch, "stick/y");
        // The center stays at 0 and is not the middle of the tracked range, which would be 0.025.
        Assert.Equal((-0.9f, 0f, 0.95f, false), (pitch.Min, pitch.Center, pitch.Max, pitch.Invert));
        // Index 4 is no flight control, so the binding stays unset although a path is given.
        Assert.False(cal.BuildBinding(3 + 1, "x").IsSet);
    }

    /// <summary>
    /// Expo is 0 so that the expected roll below needs the dead zone alone.
    /// </summary>
    private static JoystickSettings Mapped() => new()
    {
        Throttle = new AxisBinding { Control = "z" },
        Yaw = new AxisBinding { Control = "rx" },
        Pitch = new AxisBinding { Control = "stick/y" },
        Roll = new AxisBinding { Control = "stick/x" },
        Deadzone = 0.02f,
        Expo = 0f,
    };

    [Fact]
    public void ReadsTheMappedAxesAndLooksThemUpAgainOnANewDevice()
    {
        // The reader is created before any joystick exists, so it must report not ready and
        // default values first and find the device later.
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        var reader = new JoystickInput(Mapped());
        Assert.False(reader.IsReady);
        Assert.Equal(default, reader.Read());

        var rc = input.AddDevice(new Joystick("RC", 8, 4));
        rc.SetAxis(2, 1f);   // throttle full
        rc.SetAxis(0, 0.3f); // roll, below the activity threshold
        host.RunFrame(1 / 60.0);
        Assert.True(reader.IsReady);
        var c = reader.Read();
        Assert.Equal(1f, c.Throttle, 4);
        Assert.Equal(StickCurves.Deadzone(0.3f, 0.02f), c.Roll, 4);
        Assert.False(reader.HasActivity); // throttle and a small roll do not take over

        // Pitch at 0.5 counts as activity where roll at 0.3 did not.
        rc.SetAxis(1, 0.5f);
        host.RunFrame(1 / 60.0);
        Assert.True(reader.HasActivity);

        // A mapping naming an axis this device lacks, then a device that has it.
        reader.Settings.Yaw.Control = "axis9";
        // One missing axis is enough to make the reader not ready, and the changed mapping is
        // noticed without running a frame.
        Assert.False(reader.IsReady);
        input.RemoveDevice(rc);
        input.AddDevice(new Joystick("RC", 10, 4));
        host.RunFrame(1 / 60.0);
        Assert.True(reader.IsReady);
    }

    [Fact]
    public void CandidatesAndRelativePaths()
    {
        using var host = new GameHost();
        var input = host.AddSystem(new InputSystem());
        input.AddDevice(new Joystick("First", 2, 1));
        // The second joystick gets a numbered path. Only its three axes become candidates, and
        // their relative paths leave the device out, so a stored mapping is not tied to that
        // number.
        var rc = input.AddDevice(new Joystick("Second", 3, 2, 1));
        Assert.Equal("/Joystick1", rc.Path);
        var axes = JoystickInput.CandidateAxes(rc);
        Assert.Equal(new[] { "stick/x", "stick/y", "z" }, axes.Select(JoystickInput.RelativePath));
        Assert.Empty(JoystickInput.CandidateAxes(null));
    }
}
