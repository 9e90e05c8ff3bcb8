/*
 * Touchscreen.Commit reports one phase per tracked finger each frame; None marks a default Touch.
 */
namespace Quarvelline.Engine.Input;

public enum TouchPhase
{
    None = 0,
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
