namespace Quarvelline.Engine.Input;

/// <summary>A virtual gamepad with the standard layout; sticks take up-positive values like the game reads them.</summary>
public sealed class SdlVirtualGamepad : SdlVirtualJoystick
{
    // SDL's standard virtual gamepad: axes LX, LY, RX, RY, LT, RT; buttons in SDL's gamepad button order.
    public SdlVirtualGamepad(string name = "Virtual Gamepad", ushort productId = 0) : base(name, gamepad: true, axes: 6, buttons: 15, productId: productId)
    {
        // Released triggers sit at the low end of their raw axes.
        SetLeftTrigger(0f);
        SetRightTrigger(0f);
    }

    public void SetLeftStick(float x, float y)
    {
        SetAxis(0, x);
        SetAxis(1, -y);
    }

    public void SetRightStick(float x, float y)
    {
        SetAxis(2, x);
        SetAxis(3, -y);
    }

    /// <summary>Trigger pull 0..1.</summary>
    public void SetRightTrigger(float pull) => SetAxis(5, Math.Clamp(pull, 0f, 1f) * 2f - 1f);

    public void SetLeftTrigger(float pull) => SetAxis(4, Math.Clamp(pull, 0f, 1f) * 2f - 1f);

    public void SetButton(GamepadButton button, bool down) => SetButton(SdlIndex(button), down);

    private static int SdlIndex(GamepadButton b) => b switch
    {
        GamepadButton.South => 0,
        GamepadButton.East => 1,
        GamepadButton.West => 2,
        GamepadButton.North => 3,
        GamepadButton.Select => 4,
        GamepadButton.Home => 5,
        GamepadButton.Start => 6,
        GamepadButton.LeftStickPress => 7,
        GamepadButton.RightStickPress => 8,
        GamepadButton.LeftShoulder => 9,
        GamepadButton.RightShoulder => 10,
        GamepadButton.DpadUp => 11,
        GamepadButton.DpadDown => 12,
        GamepadButton.DpadLeft => 13,
        _ => 14,
    };
}
