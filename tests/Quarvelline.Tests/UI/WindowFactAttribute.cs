using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Platform;
using Quarvelline.Engine.Rendering;
using Quarvelline.Engine.UI;
using Quarvelline.Scenes;
using Quarvelline.Tests.Core;
using Quarvelline.UI;
using SDL;
using static SDL.SDL3;

namespace Quarvelline.Tests.UI;

/// <summary>A fact that needs an OpenGL window (an X display, or SDL's offscreen driver); skipped without one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> reason = new(Probe);

    public WindowFactAttribute()
    {
        if (reason.Value is { } r) Skip = r;
    }

    /// <summary>SDL's own choice with a display, else the offscreen driver.</summary>
    public static string? Driver =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER"))
            ? "offscreen" : null;

    private static unsafe string? Probe()
    {
        try
        {
            if (Driver is { } d) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, d);
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO)) return $"No video device: {SDL_GetError()}";
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            return null;
        }
        catch (Exception e)
        {
            return $"SDL unavailable: {e.Message}";
        }
    }
}
