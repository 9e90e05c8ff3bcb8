/*
 * Lists the two stick modes with explicit values; Mode2 is the default.
 */
namespace Quarvelline.Controls;

public enum StickMode
{
    Mode2 = 0,
    Mode1 = 1,
}
