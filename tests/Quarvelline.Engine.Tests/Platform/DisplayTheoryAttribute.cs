/*
 * Skips a theory, giving DisplayProbe.SkipReason as the reason, whenever that is not null.
 */
using SDL;
using static SDL.SDL3;

namespace Quarvelline.Engine.Tests.Platform;

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayProbe.SkipReason is { } reason) Skip = reason;
    }
}
