/*
 * Selects how GamepadInput.Map derives throttle from a stick or the trigger.
 */
namespace Quarvelline.Controls;

public enum GamepadThrottle
{
    StickHoverCenter = 0,
    StickAbsolute = 1,
    RightTrigger = 2,
}
