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
