using System.Globalization;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Platform;

namespace Quarvelline.Graphics;

/// <summary>What the display refresh request needs from the platform: the display's rates and a way to ask for one.</summary>
public interface IDisplayRefreshPlatform
{
    /// <summary>The refresh rate of the display's current mode, Hz.</summary>
    float CurrentRate { get; }

    /// <summary>Adds the refresh rate of every display mode the platform lists, in its order.</summary>
    void GetSupportedRates(List<float> rates);

    /// <summary>Asks the display to run at <paramref name="rate"/>; may throw.</summary>
    void Apply(float rate);
}

/// <summary>
/// The desktop: display modes come from the window's display. A windowed desktop game cannot change the
/// display's rate, so asking only records the rate and logs it.
/// </summary>
public sealed class DesktopDisplayRefresh : IDisplayRefreshPlatform
{
    /// <summary>The last rate asked for; 0 before any.</summary>
    public float AppliedRate { get; private set; }

    public float CurrentRate => Screen.RefreshRate;

    public void GetSupportedRates(List<float> rates)
    {
        var listed = Screen.RefreshRates;
        for (var i = 0; i < listed.Count; i++) rates.Add(listed[i] > 0 ? listed[i] : 60f);
    }

    public void Apply(float rate)
    {
        AppliedRate = rate;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Graphics] Частота экрана: {0:0} Гц, режим {1}{2}", rate, 0, ", без запроса для поверхности"));
    }
}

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
