/*
 * Stages of a time trial; free flight uses None.
 */
namespace Quarvelline.Gameplay;

public enum RaceState
{
    None = 0,
    Countdown = 1,
    WaitingForStart = 2,
    Running = 3,
    Finished = 4,
}
