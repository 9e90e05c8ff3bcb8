/*
 * Finds out whether SDL can open a hidden window with an OpenGL 3.3 core context, and says why
 * when it cannot. The test attributes read SkipReason; the first read runs Probe and the Lazy
 * keeps the answer, where null means the tests may run. A thrown exception also becomes a reason,
 * so a missing SDL library skips tests instead of breaking them.
 */
using SDL;
using static SDL.SDL3;

namespace Quarvelline.TestSupport;

public static unsafe class DisplayProbe
{
    private static readonly Lazy<string?> skipReason = new(Probe);

    /// <summary>The video driver tests should ask for: SDL's choice when a display or a driver is configured, else offscreen.</summary>
    public static string? VideoDriver =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER"))
            ? null
            : "offscreen";

    public static string? SkipReason => skipReason.Value;

    private static string? Probe()
    {
        try
        {
            // Set before the video subsystem starts, since SDL picks its driver then.
            if (VideoDriver is { } driver) SDL_SetHint(SDL_HINT_VIDEO_DRIVER, driver);
            if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO)) return $"No video device: {SDL_GetError()}";
            try
            {
                // SDL applies these attributes to windows made afterwards, so they precede
                // SDL_CreateWindow.
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
                SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
                var window = SDL_CreateWindow("probe", 16, 16, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
                if (window == null) return $"No OpenGL window: {SDL_GetError()}";
                var context = SDL_GL_CreateContext(window);
                // The message is read before the clean-up calls, which could replace it.
                var error = context == null ? $"No OpenGL 3.3 context: {SDL_GetError()}" : null;
                if (context != null) SDL_GL_DestroyContext(context);
                SDL_DestroyWindow(window);
                return error;
            }
            finally
            {
                // Balances the successful init above on each way out.
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            }
        }
        catch (Exception e)
        {
            return $"SDL unavailable: {e.Message}";
        }
    }
}
