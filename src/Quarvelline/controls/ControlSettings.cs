using System.Text.Json.Serialization;

namespace Quarvelline.Controls;

public enum ControlScheme
{
    Tilt = 0,
    TouchSticks = 1,
    Gamepad = 2,
    Keyboard = 3,
    Joystick = 4,
}

public enum StickMode
{
    Mode2 = 0,
    Mode1 = 1,
}

public enum GamepadThrottle
{
    StickHoverCenter = 0,
    StickAbsolute = 1,
    RightTrigger = 2,
}

public sealed class TiltSettings
{
    /// <summary>Device tilt that gives full stick deflection, degrees.</summary>
    public float MaxAngle = 25f;
    public float DeadzoneDegrees = 1.5f;
    public float Expo = 0.3f;
    public bool InvertPitch;
    /// <summary>Flip if rolling the device right rolls the drone left (sensor sign differs on some devices).</summary>
    public bool InvertRoll;
}

public sealed class GamepadSettings
{
    public StickMode Mode = StickMode.Mode2;
    public GamepadThrottle Throttle = GamepadThrottle.RightTrigger;
    public float Deadzone = 0.06f;
    public float Expo = 0.2f;
    public bool InvertPitch;
    public bool Rumble = true;
}

/// <summary>One RC transmitter axis after calibration.</summary>
public sealed class AxisBinding
{
    /// <summary>Control path relative to the device, for example "stick/x" or "z"; empty means unset.</summary>
    public string Control = "";
    public float Min = -1f;
    public float Center;
    public float Max = 1f;
    public bool Invert;

    [JsonIgnore] public bool IsSet => !string.IsNullOrEmpty(Control);
}

public sealed class JoystickSettings
{
    /// <summary>Name of the device the axes were calibrated on (informational).</summary>
    public string DeviceName = "";
    public AxisBinding Throttle = new();
    public AxisBinding Yaw = new();
    public AxisBinding Pitch = new();
    public AxisBinding Roll = new();
    public float Deadzone = 0.02f;
    public float Expo = 0.2f;

    [JsonIgnore]
    public bool IsConfigured => Throttle is { IsSet: true } && Yaw is { IsSet: true } && Pitch is { IsSet: true } && Roll is { IsSet: true };
}
