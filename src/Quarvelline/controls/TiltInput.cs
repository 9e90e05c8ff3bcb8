using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;

namespace Quarvelline.Controls;

/// <summary>The neutral attitude: three unit axes in the sensor's coordinates.</summary>
public readonly record struct TiltFrame(Vector3 Right, Vector3 Down, Vector3 Forward);

/// <summary>Geometry of device tilt: the neutral frame from a gravity reading, and the tilt angles against it.</summary>
public static class TiltMath
{
    private const float RadToDeg = 57.29578f;

    public static bool TryCreateFrame(Vector3 gravity, out TiltFrame frame)
    {
        frame = default;
        if (!(gravity.LengthSquared() >= 1e-6f)) return false;
        var down = Vector3.Normalize(gravity);
        var right = new Vector3(1f, 0f, 0f) - down * down.X;
        // The device's x axis within about 5.7 degrees of the vertical gives no usable right axis.
        if (right.LengthSquared() < 0.01f) return false;
        right = Vector3.Normalize(right);
        var forward = new Vector3(
            right.Y * down.Z - right.Z * down.Y,
            right.Z * down.X - right.X * down.Z,
            right.X * down.Y - right.Y * down.X);
        frame = new TiltFrame(right, down, forward);
        return true;
    }

    /// <summary>(pitch, roll) in degrees, -180..180; both 0 at the neutral attitude.</summary>
    public static Vector2 GetTiltAngles(TiltFrame frame, Vector3 gravity)
    {
        if (!(gravity.LengthSquared() >= 1e-6f)) return Vector2.Zero;
        var g = Vector3.Normalize(gravity);
        var down = Vector3.Dot(g, frame.Down);
        return new Vector2(
            MathF.Atan2(Vector3.Dot(g, frame.Forward), down) * RadToDeg,
            MathF.Atan2(Vector3.Dot(g, frame.Right), down) * RadToDeg);
    }
}

/// <summary>
/// The one-euro filter: a low-pass filter whose cutoff rises with the speed of change, so slow drift is
/// smoothed strongly and quick moves pass with little lag.
/// </summary>
public sealed class OneEuroFilter
{
    private float previous, previousDerivative;
    private bool initialized;

    public OneEuroFilter(float minCutoff, float beta, float derivativeCutoff)
    {
        MinCutoff = minCutoff;
        Beta = beta;
        DerivativeCutoff = derivativeCutoff;
    }

    public float MinCutoff { get; }
    public float Beta { get; }
    public float DerivativeCutoff { get; }

    public float Filter(float value, float deltaTime)
    {
        if (float.IsNaN(value)) return initialized ? previous : 0f;
        if (!initialized)
        {
            previous = value;
            previousDerivative = 0f;
            initialized = true;
            return value;
        }
        if (!(deltaTime > 0f)) return previous;
        var dx = (value - previous) / deltaTime;
        var d = previousDerivative + (dx - previousDerivative) * Alpha(DerivativeCutoff, deltaTime);
        var cutoff = MinCutoff + Beta * MathF.Abs(d);
        var x = previous + (value - previous) * Alpha(cutoff, deltaTime);
        previous = x;
        previousDerivative = d;
        return x;
    }

    public void Reset() => initialized = false;

    public static float Alpha(float cutoff, float deltaTime) => 1f / (1f + (1f / (6.2831855f * cutoff)) / deltaTime);
}

/// <summary>
/// Pitch and roll from tilting the device: picks the gravity sensor (else the accelerometer), takes a neutral
/// attitude, measures the tilt from it, filters it and shapes it like a stick. Runs on the unscaled clock.
/// </summary>
public sealed class TiltInput
{
    public const float AccelerometerSmoothing = 8f;

    private readonly TiltSettings settings;
    private readonly OneEuroFilter pitchFilter = new(2f, 0.05f, 1f);
    private readonly OneEuroFilter rollFilter = new(2f, 0.05f, 1f);
    private SensorDevice? sensor;
    private Vector3 smoothedAcceleration;
    private bool hasAcceleration;
    private TiltFrame frame;
    private bool calibrated;

    public TiltInput(TiltSettings settings) => this.settings = settings ?? new TiltSettings();

    public TiltSettings Settings => settings;

    public bool IsAvailable
    {
        get
        {
            var input = InputSystem.Current;
            return input is not null && (input.GravitySensor is not null || input.Accelerometer is not null);
        }
    }

    public bool IsCalibrated => calibrated;
    public Vector2 Angles { get; private set; }

    /// <summary>The sensor in use, or null.</summary>
    public SensorDevice? Sensor => sensor;

    public void Enable()
    {
        if (sensor is not null) return;
        var input = InputSystem.Current;
        if (input is null) return;
        var chosen = input.GravitySensor ?? input.Accelerometer;
        if (chosen is null) return;
        if (!chosen.Enabled) input.EnableDevice(chosen);
        sensor = chosen;
        hasAcceleration = false;
        calibrated = false;
    }

    public void Disable()
    {
        var input = InputSystem.Current;
        if (sensor is not null && input is not null && input.HasDevice(sensor) && sensor.Enabled) input.DisableDevice(sensor);
        sensor = null;
        calibrated = false;
    }

    public bool Calibrate()
    {
        if (!TryReadGravity(out var g)) return false;
        if (!TiltMath.TryCreateFrame(g, out var f)) return false;
        frame = f;
        calibrated = true;
        pitchFilter.Reset();
        rollFilter.Reset();
        return true;
    }

    public bool TryRead(out float pitch, out float roll)
    {
        pitch = roll = 0f;
        if (!TryReadGravity(out var g)) return false;
        if (!calibrated && !Calibrate()) return false;
        var angles = TiltMath.GetTiltAngles(frame, g);
        var dt = Time.UnscaledDeltaTime;
        var filtered = new Vector2(pitchFilter.Filter(angles.X, dt), rollFilter.Filter(angles.Y, dt));
        Angles = filtered;
        pitch = Shape(filtered.X, settings);
        roll = Shape(filtered.Y, settings);
        if (settings.InvertPitch) pitch = -pitch;
        if (settings.InvertRoll) roll = -roll;
        return true;
    }

    /// <summary>An angle in degrees to a stick value: full at MaxAngle (at least 1°), then dead zone and expo.</summary>
    public static float Shape(float angle, TiltSettings settings)
    {
        var m = float.IsNaN(settings.MaxAngle) ? 25f : MathF.Max(1f, settings.MaxAngle);
        var v = StickCurves.Clamp(angle / m, -1f, 1f, 0f);
        var d = StickCurves.Clamp(settings.DeadzoneDegrees / m, 0f, 0.9f, 0f);
        return StickCurves.Expo(StickCurves.Deadzone(v, d), settings.Expo);
    }

    private bool TryReadGravity(out Vector3 g)
    {
        g = Vector3.Zero;
        var input = InputSystem.Current;
        var s = sensor;
        if (s is null || input is null || !input.HasDevice(s) || !s.Enabled) return false;
        if (s.Kind == DeviceKind.GravitySensor)
        {
            g = s.Reading;
        }
        else
        {
            var a = s.Reading;
            if (!(a.LengthSquared() >= 1e-6f)) return false;
            if (hasAcceleration)
            {
                var k = StickCurves.Clamp(1f - MathF.Exp(-AccelerometerSmoothing * Time.UnscaledDeltaTime), 0f, 1f, 0f);
                smoothedAcceleration += (a - smoothedAcceleration) * k;
            }
            else smoothedAcceleration = a;
            hasAcceleration = true;
            g = smoothedAcceleration;
        }
        return g.LengthSquared() > 1e-4f;
    }
}
