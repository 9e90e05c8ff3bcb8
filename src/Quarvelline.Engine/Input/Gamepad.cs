using System.Numerics;

namespace Quarvelline.Engine.Input;

/// <summary>Gamepad buttons by position (south = the bottom face button), as in binding paths.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Select,
    Start,
    LeftStickPress,
    RightStickPress,
    LeftShoulder,
    RightShoulder,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Home,
}

/// <summary>
/// A gamepad: two sticks (up and right positive, -1..1), two triggers (0..1), the buttons, two rumble motors.
/// </summary>
public class Gamepad : InputDevice
{
    public const int ButtonCount = 15;

    private static readonly (string Path, string Display)[] ButtonPaths =
    {
        ("buttonSouth", "Button South"), ("buttonEast", "Button East"), ("buttonWest", "Button West"),
        ("buttonNorth", "Button North"), ("select", "Select"), ("start", "Start"),
        ("leftStickPress", "Left Stick Press"), ("rightStickPress", "Right Stick Press"),
        ("leftShoulder", "Left Shoulder"), ("rightShoulder", "Right Shoulder"),
        ("dpad/up", "D-Pad Up"), ("dpad/down", "D-Pad Down"), ("dpad/left", "D-Pad Left"), ("dpad/right", "D-Pad Right"),
        ("home", "Home"),
    };

    private readonly InputControl[] buttons = new InputControl[ButtonCount];

    public Gamepad(string name = "Gamepad") : base(DeviceKind.Gamepad, name)
    {
        LeftStickX = AddControl("leftStick/x", "Left Stick X", ControlType.Axis);
        LeftStickY = AddControl("leftStick/y", "Left Stick Y", ControlType.Axis);
        RightStickX = AddControl("rightStick/x", "Right Stick X", ControlType.Axis);
        RightStickY = AddControl("rightStick/y", "Right Stick Y", ControlType.Axis);
        LeftTrigger = AddControl("leftTrigger", "Left Trigger", ControlType.Axis);
        RightTrigger = AddControl("rightTrigger", "Right Trigger", ControlType.Axis);
        LeftTrigger.IsTrigger = RightTrigger.IsTrigger = true;
        for (var i = 0; i < ButtonCount; i++) buttons[i] = AddControl(ButtonPaths[i].Path, ButtonPaths[i].Display, ControlType.Button);
    }

    public InputControl LeftStickX { get; }
    public InputControl LeftStickY { get; }
    public InputControl RightStickX { get; }
    public InputControl RightStickY { get; }
    public InputControl LeftTrigger { get; }
    public InputControl RightTrigger { get; }

    public Vector2 LeftStick => new(LeftStickX.Value, LeftStickY.Value);
    public Vector2 RightStick => new(RightStickX.Value, RightStickY.Value);

    public InputControl this[GamepadButton button] => buttons[(int)button];

    public bool IsPressed(GamepadButton button) => buttons[(int)button].IsPressed;
    public bool WentDown(GamepadButton button) => buttons[(int)button].WasPressedThisFrame;

    /// <summary>Speeds last asked of the motors, 0..1.</summary>
    public float LowFrequencyMotor { get; private set; }
    public float HighFrequencyMotor { get; private set; }

    /// <summary>Runs the low- and high-frequency motors at the given speeds (0..1) until reset.</summary>
    public void SetMotorSpeeds(float lowFrequency, float highFrequency)
    {
        LowFrequencyMotor = Clamp01(lowFrequency);
        HighFrequencyMotor = Clamp01(highFrequency);
        ApplyRumble(LowFrequencyMotor, HighFrequencyMotor);
    }

    /// <summary>Both motors off.</summary>
    public void ResetHaptics()
    {
        LowFrequencyMotor = HighFrequencyMotor = 0f;
        ApplyRumble(0f, 0f);
    }

    /// <summary>Sends the motor speeds to the hardware.</summary>
    protected virtual void ApplyRumble(float low, float high) { }

    // ---- feeding (backends and tests) ----

    public void SetLeftStick(Vector2 value)
    {
        SetValue(LeftStickX, value.X);
        SetValue(LeftStickY, value.Y);
    }

    public void SetRightStick(Vector2 value)
    {
        SetValue(RightStickX, value.X);
        SetValue(RightStickY, value.Y);
    }

    public void SetTriggers(float left, float right)
    {
        SetValue(LeftTrigger, left);
        SetValue(RightTrigger, right);
    }

    public void SetButton(GamepadButton button, bool down) => SetValue(buttons[(int)button], down ? 1f : 0f);

    private static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;
}

/// <summary>
/// A joystick that is not a gamepad (an RC transmitter, a flight stick): raw axes in -1..1 and buttons, in the
/// order the device reports them, under stable relative paths: axes "stick/x", "stick/y", "z", "rx", "ry", "rz",
/// then "axis6", "axis7"...; buttons "button1", "button2"...; hats "hat/up"... ("hat2/up" for the second).
/// </summary>
public class Joystick : InputDevice
{
    private static readonly string[] AxisNames = { "stick/x", "stick/y", "z", "rx", "ry", "rz" };
    private static readonly string[] AxisDisplay = { "Stick X", "Stick Y", "Z", "Rx", "Ry", "Rz" };
    private readonly InputControl[] axes;
    private readonly InputControl[] buttons;
    private readonly InputControl[] hats;

    public Joystick(string name, int axisCount, int buttonCount, int hatCount = 0) : base(DeviceKind.Joystick, name)
    {
        axes = new InputControl[Math.Max(0, axisCount)];
        for (var i = 0; i < axes.Length; i++)
            axes[i] = AddControl(i < AxisNames.Length ? AxisNames[i] : "axis" + i, i < AxisDisplay.Length ? AxisDisplay[i] : "Axis " + i, ControlType.Axis);
        buttons = new InputControl[Math.Max(0, buttonCount)];
        for (var i = 0; i < buttons.Length; i++) buttons[i] = AddControl("button" + (i + 1), "Button " + (i + 1), ControlType.Button);
        hats = new InputControl[Math.Max(0, hatCount) * 4];
        for (var h = 0; h < hatCount; h++)
        {
            var prefix = h == 0 ? "hat" : "hat" + (h + 1);
            var display = h == 0 ? "Hat" : "Hat " + (h + 1);
            hats[h * 4] = AddControl(prefix + "/up", display + " Up", ControlType.Button);
            hats[h * 4 + 1] = AddControl(prefix + "/down", display + " Down", ControlType.Button);
            hats[h * 4 + 2] = AddControl(prefix + "/left", display + " Left", ControlType.Button);
            hats[h * 4 + 3] = AddControl(prefix + "/right", display + " Right", ControlType.Button);
        }
    }

    public int AxisCount => axes.Length;
    public int ButtonCount => buttons.Length;
    public int HatCount => hats.Length / 4;

    public InputControl Axis(int index) => axes[index];
    public InputControl Button(int index) => buttons[index];

    // Transmitter sticks jitter; only a clear movement makes the device current.
    protected override float UseThreshold => 0.05f;

    public void SetAxis(int index, float value)
    {
        if ((uint)index < (uint)axes.Length) SetValue(axes[index], value);
    }

    public void SetButton(int index, bool down)
    {
        if ((uint)index < (uint)buttons.Length) SetValue(buttons[index], down ? 1f : 0f);
    }

    /// <summary>Hat directions as bits: 1 up, 2 right, 4 down, 8 left.</summary>
    public void SetHat(int hat, int bits)
    {
        if ((uint)hat >= (uint)HatCount) return;
        SetValue(hats[hat * 4], (bits & 1) != 0 ? 1f : 0f);
        SetValue(hats[hat * 4 + 1], (bits & 4) != 0 ? 1f : 0f);
        SetValue(hats[hat * 4 + 2], (bits & 8) != 0 ? 1f : 0f);
        SetValue(hats[hat * 4 + 3], (bits & 2) != 0 ? 1f : 0f);
    }
}

/// <summary>
/// A motion sensor: a gravity sensor (gravity alone) or an accelerometer (gravity plus motion), in m/s² in
/// the device's coordinates. Sensors start switched off; reading them needs <see cref="InputSystem.EnableDevice"/>.
/// </summary>
public class SensorDevice : InputDevice
{
    public SensorDevice(DeviceKind kind, string name) : base(kind, name)
    {
        if (kind is not (DeviceKind.GravitySensor or DeviceKind.Accelerometer))
            throw new ArgumentException("A sensor is a gravity sensor or an accelerometer.", nameof(kind));
        X = AddControl(kind == DeviceKind.GravitySensor ? "gravity/x" : "acceleration/x", "X", ControlType.Axis);
        Y = AddControl(kind == DeviceKind.GravitySensor ? "gravity/y" : "acceleration/y", "Y", ControlType.Axis);
        Z = AddControl(kind == DeviceKind.GravitySensor ? "gravity/z" : "acceleration/z", "Z", ControlType.Axis);
        Enabled = false;
    }

    public InputControl X { get; }
    public InputControl Y { get; }
    public InputControl Z { get; }

    /// <summary>This frame's reading; zero while switched off.</summary>
    public Vector3 Reading => Enabled ? new Vector3(X.Value, Y.Value, Z.Value) : Vector3.Zero;

    // Sensor noise never makes a sensor "the device in use".
    protected override float UseThreshold => float.PositiveInfinity;

    /// <summary>Feeds a reading; it becomes current at the start of the next frame.</summary>
    public void SetReading(Vector3 value)
    {
        SetValue(X, value.X);
        SetValue(Y, value.Y);
        SetValue(Z, value.Z);
    }

    /// <summary>Asks the source to start or stop delivering readings.</summary>
    protected internal virtual void OnEnabledChanged(bool enabled) { }
}
