/*
 * Turns a gravity direction into pitch and roll stick values. Enable must find a sensor before
 * anything can be read; TryRead then fetches gravity, calibrates by itself if no neutral frame
 * exists yet, and passes the TiltMath angles through one filter per axis and then Shape. Calibrate
 * can be called again at any time to make the current attitude the new neutral. Disable drops the
 * sensor and the calibration, so the next Enable starts afresh.
 */
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;

namespace Quarvelline.Controls;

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
    /// <summary>
    /// Filtered tilt in degrees, X pitch and Y roll, before shaping and inversion; a failed read
    /// leaves the last value in place.
    /// </summary>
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
        // Makes the first accelerometer reading seed the smoothing instead of blending with values
        // from an earlier session.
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
        // Angles against the old frame mean nothing in the new one, so each filter restarts from
        // its next sample.
        pitchFilter.Reset();
        rollFilter.Reset();
        return true;
    }

    public bool TryRead(out float pitch, out float roll)
    {
        pitch = roll = 0f;
        if (!TryReadGravity(out var g)) return false;
        // If the attitude gives no usable frame, this fails and the next call tries again.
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
        // The dead zone is scaled like the angle: with the defaults, 1.5° of 25° is 0.06, so a
        // 12.5° tilt goes from 0.5 to about 0.47, and expo brings it to about 0.36.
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
            // Written as a negated test so that NaN is rejected along with near-zero readings,
            // before either can enter the running average.
            if (!(a.LengthSquared() >= 1e-6f)) return false;
            if (hasAcceleration)
            {
                // The exponential ties the blend to elapsed time, not frame count: at 1/60 s, k is
                // about 0.12.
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
