/*
 * Grades shadow quality in four ordered steps, from none upward.
 */
namespace Quarvelline.Graphics;

public enum ShadowLevel
{
    Off = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}
