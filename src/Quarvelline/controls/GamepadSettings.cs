/*
 * Tunables that GamepadInput reads live; Deadzone is limited to 0..0.3 there, not here.
 */
namespace Quarvelline.Controls;

public sealed class GamepadSettings
{
    public StickMode Mode = StickMode.Mode2;
    public GamepadThrottle Throttle = GamepadThrottle.RightTrigger;
    public float Deadzone = 0.06f;
    public float Expo = 0.2f;
    public bool InvertPitch;
    public bool Rumble = true;
}
