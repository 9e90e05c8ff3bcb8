namespace Quarvelline.TestSupport;

/// <summary>
/// A fact that needs a window with OpenGL. Without an X display it asks SDL for its offscreen driver (EGL);
/// when no window and context can be made at all, the test is skipped with SDL's reason.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayProbe.SkipReason is { } reason) Skip = reason;
    }
}
