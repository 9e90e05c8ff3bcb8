/*
 * Selects a camera's screen-space anti-aliasing; an unset value is None.
 */
namespace Quarvelline.Engine.Rendering;

public enum CameraAntiAliasing
{
    None = 0,
    Fxaa = 1,
}
