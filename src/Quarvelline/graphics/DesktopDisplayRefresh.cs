using System.Globalization;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Platform;

namespace Quarvelline.Graphics;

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
