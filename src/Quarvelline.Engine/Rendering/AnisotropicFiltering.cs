/*
 * Lists three anisotropic filtering settings; an unset value is Disable.
 */
namespace Quarvelline.Engine.Rendering;

public enum AnisotropicFiltering
{
    Disable = 0,
    Enable = 1,
    ForceEnable = 2,
}
