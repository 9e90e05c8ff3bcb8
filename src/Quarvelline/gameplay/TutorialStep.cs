/*
 * Numbers the tutorial's stages in sequence, from Takeoff at 0 to Done at 7.
 */
namespace Quarvelline.Gameplay;

public enum TutorialStep
{
    Takeoff = 0,
    Hover = 1,
    Yaw = 2,
    Forward = 3,
    Gate = 4,
    Acro = 5,
    Angle = 6,
    Done = 7,
}
