/*
 * Lists the edge-smoothing choices; values are not sample counts, as Msaa4x is 3.
 */
namespace Quarvelline.Graphics;

public enum AntiAliasing
{
    Off = 0,
    Fxaa = 1,
    Msaa2x = 2,
    Msaa4x = 3,
}
