/*
 * Skips a theory, with the reason from DisplayProbe, when no OpenGL window can be made.
 */
namespace Quarvelline.TestSupport;

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayProbe.SkipReason is { } reason) Skip = reason;
    }
}
