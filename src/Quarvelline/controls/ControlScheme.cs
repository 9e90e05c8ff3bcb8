/*
 * CycleScheme steps through these values modulo five, so they stay contiguous from zero.
 */
namespace Quarvelline.Controls;

public enum ControlScheme
{
    Tilt = 0,
    TouchSticks = 1,
    Gamepad = 2,
    Keyboard = 3,
    Joystick = 4,
}
