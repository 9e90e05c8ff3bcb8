namespace Quarvelline.TestSupport;

/// <summary>A fact about choosing the video driver; skipped when SDL_VIDEO_DRIVER overrides every choice.</summary>
public sealed class DriverChoiceFactAttribute : FactAttribute
{
    public DriverChoiceFactAttribute()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER")))
            Skip = "SDL_VIDEO_DRIVER is set, so a host cannot choose its driver";
    }
}
