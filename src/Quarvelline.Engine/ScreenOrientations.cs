/*
 * Gives each screen orientation its own bit, so sets combine with |; All is 1 + 2 + 4 + 8 = 15.
 */
namespace Quarvelline.Engine;

[Flags]
public enum ScreenOrientations
{
    None = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 4,
    LandscapeRight = 8,
    All = 15,
}
