/*
 * Ascends from Low to Ultra, so subtracting one lowers quality; Custom is outside that order.
 */
namespace Quarvelline.Graphics;

public enum GraphicsPreset
{
    Low = 0,
    Medium = 1,
    High = 2,
    Ultra = 3,
    Custom = 4,
}
