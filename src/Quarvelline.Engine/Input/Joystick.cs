namespace Quarvelline.Engine.Input;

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
