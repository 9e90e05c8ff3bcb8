namespace Quarvelline.Engine.Platform;

/// <summary>How the desktop window is made.</summary>
public sealed class SdlHostOptions
{
    /// <summary>The window's title; the program names it.</summary>
    public string? Title { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Resizable { get; set; } = true;

    /// <summary>SDL video driver to ask for ("x11", "wayland", "offscreen"...); null lets SDL choose.
    /// The SDL_VIDEO_DRIVER environment variable still wins, as in SDL.</summary>
    public string? VideoDriver { get; set; }

    /// <summary>Creates the window hidden (tools and tests that only read back frames).</summary>
    public bool Hidden { get; set; }
}
