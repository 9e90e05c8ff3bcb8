namespace Quarvelline.Engine.Input;

/// <summary>What a device is; also the layout name used in binding paths ("&lt;Gamepad&gt;/buttonSouth").</summary>
public enum DeviceKind
{
    Keyboard,
    Mouse,
    Touchscreen,
    Gamepad,
    Joystick,
    GravitySensor,
    Accelerometer,
}
