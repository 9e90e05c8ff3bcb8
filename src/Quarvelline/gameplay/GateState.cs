namespace Quarvelline.Gameplay;

/// <summary>A gate's role in the race, shown by its highlight.</summary>
public enum GateState
{
    Idle = 0,
    Next = 1,
    Upcoming = 2,
    Passed = 3,
}
