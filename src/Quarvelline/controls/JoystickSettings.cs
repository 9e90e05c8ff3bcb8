/*
 * Holds the axis bindings and the shaping values that JoystickInput reads when it turns raw axes
 * into a command.
 */
using System.Text.Json.Serialization;

namespace Quarvelline.Controls;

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

    /// <summary>
    /// A null binding fails the pattern and counts as not set.
    /// </summary>
    [JsonIgnore]
    public bool IsConfigured => Throttle is { IsSet: true } && Yaw is { IsSet: true } && Pitch is { IsSet: true } && Roll is { IsSet: true };
}
