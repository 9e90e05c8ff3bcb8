using Quarvelline.Engine.Rendering;

namespace Quarvelline.Engine.Platform;

/// <summary>
/// The window's size for layout, in pixels. The desktop host keeps it current; without a window it stays at
/// 1920x1080 unless a test sets it (call <see cref="Reset"/> afterwards).
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1920;
    public const int DefaultHeight = 1080;

    private static RectF? safeArea;

    public static int Width { get; set; } = DefaultWidth;
    public static int Height { get; set; } = DefaultHeight;

    /// <summary>The part of the window not covered by system decorations (origin top-left); the whole window on desktop.</summary>
    public static RectF SafeArea
    {
        get => safeArea ?? new RectF(0, 0, Width, Height);
        set => safeArea = value;
    }

    /// <summary>Dots per inch of the display the window is on.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>The current display's refresh rate in Hz (60 when the display does not say).</summary>
    public static float RefreshRate { get; set; } = 60f;

    private static readonly float[] DefaultRates = [60f];

    /// <summary>
    /// Refresh rates in Hz of the display modes the window's display lists (a mode that does not say counts
    /// as 60); just 60 without a window.
    /// </summary>
    public static IReadOnlyList<float> RefreshRates { get; set; } = DefaultRates;

    /// <summary>Sets the window size; the safe area follows unless one was set explicitly.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Forgets an explicit safe area, so it follows the window again.</summary>
    public static void ClearSafeArea() => safeArea = null;

    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        safeArea = null;
        Dpi = 96f;
        RefreshRate = 60f;
        RefreshRates = DefaultRates;
    }
}
