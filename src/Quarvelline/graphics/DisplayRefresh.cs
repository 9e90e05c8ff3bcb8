using System.Globalization;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Platform;

namespace Quarvelline.Graphics;

/// <summary>
/// Asks the display for a refresh rate that suits the target frame rate: the lowest listed rate that is a whole
/// multiple of the target, else the highest rate listed.
/// </summary>
public static class DisplayRefresh
{
    private static readonly List<float> supported = new();
    private static float requested = -1f;
    private static IDisplayRefreshPlatform platform = new DesktopDisplayRefresh();

    /// <summary>Where requests go; setting it forgets the last requested rate.</summary>
    public static IDisplayRefreshPlatform Platform
    {
        get => platform;
        set
        {
            platform = value ?? new DesktopDisplayRefresh();
            requested = -1f;
        }
    }

    /// <summary>The last rate asked for; -1 before any.</summary>
    public static float Requested => requested;

    /// <summary>The rate to ask for when targeting <paramref name="fps"/>; 0 when nothing is listed.</summary>
    public static float RateFor(float fps, IReadOnlyList<float> rates)
    {
        var best = 0f;
        var highest = 0f;
        for (var i = 0; i < rates.Count; i++)
        {
            var r = rates[i];
            if (!float.IsFinite(r)) continue; // a broken mode entry must not poison the choice
            highest = Math.Max(highest, r);
            if (!(r >= 59.5f && r + 0.5f >= fps)) continue;
            var ratio = r / fps;
            if (MathF.Abs(ratio - MathF.Round(ratio, MidpointRounding.ToEven)) < 0.02f && (best == 0f || r < best)) best = r;
        }
        return best > 0f ? best : highest;
    }

    /// <summary>
    /// Asks for the rate that suits <paramref name="fps"/>. A rate equal to the last one asked for is skipped
    /// unless <paramref name="force"/> (the display may have been reset, as when the game regains focus).
    /// </summary>
    public static void Request(float fps, bool force)
    {
        float rate;
        try
        {
            supported.Clear();
            platform.GetSupportedRates(supported);
            rate = RateFor(fps, supported);
        }
        catch (Exception e)
        {
            Log.Warning("[Graphics] Display modes unavailable: " + e.Message);
            return;
        }
        if (!(rate > 0f)) return;
        if (!force && Approximately(rate, requested)) return;
        // Recorded first: a failed request is not retried until forced or the rate changes.
        requested = rate;
        try
        {
            platform.Apply(rate);
        }
        catch (Exception e)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[Graphics] Не удалось задать частоту экрана {0:0} Гц: {1}", rate, e.Message));
        }
    }

    internal static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Forgets the last requested rate and goes back to the desktop platform (tests).</summary>
    internal static void ResetForTests() => Platform = new DesktopDisplayRefresh();
}
