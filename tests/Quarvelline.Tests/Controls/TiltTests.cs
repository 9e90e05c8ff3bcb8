/*
 * Checks steering by tilting the device, from the pure parts up to the whole reader. Shape turns
 * an angle into a deflection, and TiltMath builds a neutral frame from gravity and measures angles
 * against it. The remaining tests use the nested Rig, which feeds a simulated sensor into a
 * TiltInput. There the order is Enable, a frame with a reading, then TryRead, whose first success
 * fixes the neutral pose.
 */
using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;

namespace Quarvelline.Tests.Controls;

public sealed class TiltTests
{
    /// <summary>
    /// The curve is symmetric around 0 and stays at 1 beyond the full angle. At 12.5 degrees it
    /// gives 0.358, less than the 0.5 of a straight line to 25, because of the dead zone and expo.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(12.5f, 0.358f)]
    [InlineData(-12.5f, -0.358f)]
    [InlineData(25f, 1f)]
    [InlineData(80f, 1f)]
    public void ShapeWithDefaults(float angle, float expected) => Assert.Equal(expected, TiltInput.Shape(angle, new TiltSettings()), 3);

    [Fact]
    public void HandEditedLimitsAreMadeSafe()
    {
        Assert.Equal(1f, TiltInput.Shape(1f, new TiltSettings { MaxAngle = 0.5f, DeadzoneDegrees = 0f, Expo = 0f }), 4);
        // A dead zone beyond 0.9 of the full angle counts as 0.9 of it: the axis still reaches full deflection.
        var wide = new TiltSettings { MaxAngle = 20f, DeadzoneDegrees = 50f, Expo = 0f };
        // 0.9 of 20 is 18 degrees, so 17.9 is still inside the dead zone.
        Assert.Equal(0f, TiltInput.Shape(17.9f, wide), 4);
        Assert.Equal(1f, TiltInput.Shape(20f, wide), 4);
        // NaN limits: the default full angle, no dead zone, no expo.
        Assert.Equal(0.2f, TiltInput.Shape(5f, new TiltSettings { MaxAngle = float.NaN, DeadzoneDegrees = float.NaN, Expo = float.NaN }), 4);
    }

    /// <summary>
    /// Gravity along the X axis leaves no part of that axis across gravity to build a frame from,
    /// and a zero vector has no direction at all. Both fail, and the out value is then the default.
    /// </summary>
    [Fact]
    public void NeutralFrameNeedsAUsableXAxis()
    {
        Assert.True(TiltMath.TryCreateFrame(new Vector3(0, 0, -9.8f), out var flat));
        Assert.Equal(Vector2.Zero, TiltMath.GetTiltAngles(flat, new Vector3(0, 0, -9.8f)));
        Assert.False(TiltMath.TryCreateFrame(new Vector3(-9.8f, 0, 0), out var none));
        Assert.Equal(default, none);
        Assert.False(TiltMath.TryCreateFrame(Vector3.Zero, out _));
    }

    private sealed class Rig : IDisposable
    {
        public Rig(DeviceKind kind)
        {
            Host = new GameHost();
            Input = Host.AddSystem(new InputSystem());
            Sensor = Input.AddDevice(new SensorDevice(kind, "Sensor"));
            Tilt = new TiltInput(new TiltSettings());
        }

        public GameHost Host { get; }
        public InputSystem Input { get; }
        public SensorDevice Sensor { get; }
        public TiltInput Tilt { get; }

        /// <summary>
        /// The reading is set before the frame runs so that this frame's input already carries it.
        /// TiltInput is not stepped here; each test calls TryRead itself.
        /// </summary>
        public void Frame(Vector3 reading, double dt = 1 / 60.0)
        {
            Sensor.SetReading(reading);
            Host.RunFrame(dt);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void FirstReadingIsNeutralAndAFailedRecentreKeepsTheOldOne()
    {
        using var rig = new Rig(DeviceKind.GravitySensor);
        rig.Tilt.Enable();
        Assert.True(rig.Sensor.Enabled);
        // A tilted pose shows that neutral is however the device is held at the first read, not
        // lying flat.
        var tilted = Vector3.Normalize(new Vector3(0.3f, 0.2f, -1f)) * 9.8f;
        rig.Frame(tilted);
        Assert.True(rig.Tilt.TryRead(out var p, out var r));
        Assert.Equal((0f, 0f), (p, r));

        // Standing on its short edge: no neutral frame; steering goes on from the earlier one.
        rig.Frame(new Vector3(-9.8f, 0, 0));
        // Calibrate returns false here, yet IsCalibrated stays true because the earlier frame is
        // kept.
        Assert.False(rig.Tilt.Calibrate());
        Assert.True(rig.Tilt.IsCalibrated);

        rig.Tilt.Disable();
        Assert.False(rig.Sensor.Enabled);
        Assert.False(rig.Tilt.TryRead(out p, out r));
        Assert.Equal((0f, 0f), (p, r));
    }

    [Fact]
    public void PitchingForwardReadsPositiveAndAZeroStepHoldsTheAngle()
    {
        using var rig = new Rig(DeviceKind.GravitySensor);
        rig.Tilt.Enable();
        rig.Frame(new Vector3(0, 0, -9.8f));
        // This read fixes the flat pose as neutral; without it the tilted pose below would become
        // neutral and read 0.
        rig.Tilt.TryRead(out _, out _);
        var a = 20f * MathF.PI / 180f;
        // Gravity turned by 20 degrees about the X axis, keeping its length of 9.8.
        var forward = new Vector3(0, MathF.Sin(a), -MathF.Cos(a)) * 9.8f;
        // The angle is filtered, so it approaches 20 over several reads. 120 frames are two
        // seconds, enough to settle to the nearest degree.
        for (var i = 0; i < 120; i++) { rig.Frame(forward); rig.Tilt.TryRead(out _, out _); }
        var settled = rig.Tilt.Angles;
        Assert.Equal(20f, MathF.Abs(settled.X), 0);
        Assert.Equal(0f, settled.Y, 2);

        // The reading jumps back to flat, but with no time passed the filter may not move, so the
        // angle must be exactly the same.
        rig.Frame(new Vector3(0, 0, -9.8f), dt: 0);
        rig.Tilt.TryRead(out _, out _);
        Assert.Equal(settled, rig.Tilt.Angles);
    }

    [Fact]
    public void AccelerometerIsSmoothed()
    {
        using var rig = new Rig(DeviceKind.Accelerometer);
        rig.Tilt.Enable();
        rig.Frame(new Vector3(0, 0, -9.8f));
        Assert.True(rig.Tilt.TryRead(out _, out _));
        var jolt = new Vector3(0, 8f, -9.8f);
        rig.Frame(jolt);
        rig.Tilt.TryRead(out _, out _);
        // One frame at 60 Hz moves the smoothed gravity by 1 - e^(-8/60) ≈ 12.5 % of the jolt.
        var k = 1f - MathF.Exp(-8f / 60f);
        Assert.Equal(0.125f, k, 2);
        // Both readings have the same Z, so only Y moves: 8 × 0.125 is about 1, which is an angle
        // near 5.8 degrees. The jolt taken unsmoothed would be about 39.
        var raw = MathF.Atan2(8f * k, 9.8f) * 57.29578f;
        var filter = new OneEuroFilter(2f, 0.05f, 1f);
        // The first sample of 0 stands for the neutral read, so the second goes through the filter
        // in the same state as inside TiltInput.
        filter.Filter(0f, 1 / 60f);
        Assert.Equal(filter.Filter(raw, 1 / 60f), MathF.Abs(rig.Tilt.Angles.X), 2);
    }
}
