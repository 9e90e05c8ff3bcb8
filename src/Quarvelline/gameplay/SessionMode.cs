/*
 * Tells free flight apart from a time trial, with fixed numeric values.
 */
namespace Quarvelline.Gameplay;

public enum SessionMode
{
    FreeFlight = 0,
    TimeTrial = 1,
}
