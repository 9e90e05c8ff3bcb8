/*
 * Models a gamepad as a set of named controls registered with its InputDevice base in the
 * constructor. A feeder writes readings through the Set methods, which go through SetValue to the
 * controls; the stick vectors and button queries read the same controls back. Rumble runs the
 * other way: speeds are clamped, remembered and passed to ApplyRumble, which does nothing here and
 * is there for a subclass to override.
 */
using System.Numerics;

namespace Quarvelline.Engine.Input;

/// <summary>
/// A gamepad: two sticks (up and right positive, -1..1), two triggers (0..1), the buttons, two rumble motors.
/// </summary>
public class Gamepad : InputDevice
{
    /// <summary>
    /// Must equal the number of GamepadButton values and of ButtonPaths entries: South is 0 and
    /// Home is 14, so 15.
    /// </summary>
    public const int ButtonCount = 15;

    /// <summary>
    /// Kept in the order of GamepadButton, because the enum value is used as the index. DpadUp is
    /// 10 and entry 10 is "dpad/up"; moving one entry would make buttons answer for each other.
    /// </summary>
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

    /// <summary>
    /// Put together from the two axis controls on each read, so it shows the values last fed.
    /// </summary>
    public Vector2 LeftStick => new(LeftStickX.Value, LeftStickY.Value);
    public Vector2 RightStick => new(RightStickX.Value, RightStickY.Value);

    /// <summary>
    /// An enum value outside South..Home throws, as it indexes the array directly.
    /// </summary>
    public InputControl this[GamepadButton button] => buttons[(int)button];

    public bool IsPressed(GamepadButton button) => buttons[(int)button].IsPressed;
    public bool WentDown(GamepadButton button) => buttons[(int)button].WasPressedThisFrame;

    /// <summary>Speeds last asked of the motors, 0..1.</summary>
    public float LowFrequencyMotor { get; private set; }
    public float HighFrequencyMotor { get; private set; }

    /// <summary>Runs the low- and high-frequency motors at the given speeds (0..1) until reset.</summary>
    public void SetMotorSpeeds(float lowFrequency, float highFrequency)
    {
        // The clamped speeds are stored before they are sent, so the properties and the hardware
        // call agree.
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
        // Passed on as given; no clamping to 0..1 happens at this point.
        SetValue(LeftTrigger, left);
        SetValue(RightTrigger, right);
    }

    public void SetButton(GamepadButton button, bool down) => SetValue(buttons[(int)button], down ? 1f : 0f);

    /// <summary>
    /// 1.5 gives 1 and -0.2 gives 0. NaN fails the first comparison and also gives 0.
    /// </summary>
    private static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;
}
