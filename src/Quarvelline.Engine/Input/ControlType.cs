/*
 * Sorts controls: Gamepad adds sticks and triggers as Axis, buttons as Button.
 */
namespace Quarvelline.Engine.Input;

public enum ControlType
{
    Button,
    Axis,
}
