using System.Numerics;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Input;

namespace Quarvelline.Controls;

/// <summary>
/// Turns the current gamepad's sticks and right trigger into a drone command, reports when the pad is in use
/// and runs its rumble motors for a limited time. Reads its tunables live from the gamepad settings.
/// </summary>
public sealed class GamepadInput
{
    public const float ActivityThreshold = 0.35f;

    /// <summary>The documented ranges; a hand-edited file may hold anything.</summary>
    public const float MaxDeadzone = 0.3f;

    private readonly GamepadSettings settings;
    private float rumbleStopTime = -1f;

    public GamepadInput(GamepadSettings settings) => this.settings = settings ?? new GamepadSettings();

    public GamepadSettings Settings => settings;

    public Gamepad? Device => InputSystem.Current?.Gamepad;
    public bool IsConnected => Device is not null;
    public string? DeviceName => Device?.DisplayName;

    /// <summary>Seconds of the unscaled clock at which the running rumble ends; -1 when none.</summary>
    public float RumbleStopTime => rumbleStopTime;

    public bool HasActivity
    {
        get
        {
            var pad = Device;
            if (pad is null) return false;
            const float t2 = ActivityThreshold * ActivityThreshold;
            if (pad.LeftStick.LengthSquared() > t2) return true;
            if (pad.RightStick.LengthSquared() > t2) return true;
            if (pad.RightTrigger.Value > ActivityThreshold) return true;
            return pad.WentDown(GamepadButton.South) || pad.WentDown(GamepadButton.North)
                || pad.WentDown(GamepadButton.West) || pad.WentDown(GamepadButton.East);
        }
    }

    public DroneCommand Read(float hoverThrottle)
    {
        var pad = Device;
        if (pad is null) return default;
        return Map(pad.LeftStick, pad.RightStick, pad.RightTrigger.Value, settings, hoverThrottle);
    }

    /// <summary>The pure mapping of <see cref="Read"/>: stick layout, throttle style, curves.</summary>
    public static DroneCommand Map(Vector2 leftStick, Vector2 rightStick, float rightTrigger, GamepadSettings settings, float hoverThrottle)
    {
        var mode1 = settings.Mode == StickMode.Mode1;
        var deadzone = StickCurves.Clamp(settings.Deadzone, 0f, MaxDeadzone, 0f);
        var h = StickCurves.Clamp(hoverThrottle, 0f, 1f, 0.5f);

        var t = StickCurves.Deadzone(StickCurves.Clamp(mode1 ? rightStick.Y : leftStick.Y, -1f, 1f, 0f), deadzone);
        float throttle;
        switch (settings.Throttle)
        {
            case GamepadThrottle.RightTrigger:
                var g = StickCurves.Clamp(rightTrigger, 0f, 1f, 0f);
                throttle = g <= 0.5f ? Clamp01(2f * g) * h : h + (1f - h) * Clamp01(2f * (g - 0.5f));
                break;
            case GamepadThrottle.StickAbsolute:
                throttle = (t + 1f) * 0.5f;
                break;
            default:
                throttle = t >= 0f ? h + (1f - h) * MathF.Min(t, 1f) : h * (1f - MathF.Min(-t, 1f));
                break;
        }

        var pitch = Shape(mode1 ? leftStick.Y : rightStick.Y, settings);
        if (settings.InvertPitch) pitch = -pitch;
        var yaw = Shape(leftStick.X, settings);
        var roll = Shape(rightStick.X, settings);
        return new DroneCommand(throttle, yaw, pitch, roll);
    }

    /// <summary>Clamp to -1..1, dead zone, expo, with the settings' values kept to their ranges.</summary>
    public static float Shape(float value, GamepadSettings settings)
    {
        var v = StickCurves.Clamp(value, -1f, 1f, 0f);
        v = StickCurves.Deadzone(v, StickCurves.Clamp(settings.Deadzone, 0f, MaxDeadzone, 0f));
        return StickCurves.Expo(v, settings.Expo);
    }

    public void Rumble(float lowFrequency, float highFrequency, float duration)
    {
        if (!settings.Rumble) return;
        var pad = Device;
        if (pad is null) return;
        pad.SetMotorSpeeds(lowFrequency, highFrequency);
        rumbleStopTime = Time.UnscaledTime + (float.IsNaN(duration) ? 0f : MathF.Max(0f, duration));
    }

    public void Tick()
    {
        if (rumbleStopTime >= 0f && Time.UnscaledTime >= rumbleStopTime) StopRumble();
    }

    public void StopRumble()
    {
        rumbleStopTime = -1f;
        Device?.ResetHaptics();
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
