/*
 * Checks how DisplayRefresh picks a display rate for a target frame rate and when it passes the
 * request on to the platform. RateFor is tested as a plain function over a list of rates. The
 * other tests call Request, which reads the modes from the installed platform and remembers the
 * last rate, so that repeats stay silent unless forced. The platform, that memory and the log
 * sinks are static, so the constructor installs the fakes and Dispose removes them.
 */
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Platform;
using Quarvelline.Graphics;

namespace Quarvelline.Tests.Graphics;

/// <summary>A display whose modes a test chooses; it records every rate asked for.</summary>
internal sealed class FakeDisplay : IDisplayRefreshPlatform
{
    public float CurrentRate { get; set; } = 60f;
    public float[] Rates { get; set; } = [60f];
    public List<float> Applied { get; } = new();
    public string? Failure { get; set; }

    public void GetSupportedRates(List<float> rates) => rates.AddRange(Rates);

    public void Apply(float rate)
    {
        // Recorded before the throw, so a failed attempt still shows up in the count.
        Applied.Add(rate);
        if (Failure is not null) throw new InvalidOperationException(Failure);
    }
}

public sealed class DisplayRefreshTests : IDisposable
{
    private readonly FakeDisplay display = new();
    private readonly MemoryLogSink log = new();

    public DisplayRefreshTests()
    {
        DisplayRefresh.Platform = display;
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        DisplayRefresh.ResetForTests();
        Screen.Reset();
    }

    /// <summary>
    /// For 30 fps the rates 60, 90 and 120 are all whole multiples and 60 is the lowest. The match
    /// has some tolerance, since 59.94 serves a 60 fps target. With 90 and 120 nothing fits 60
    /// except 120, at twice the target.
    /// </summary>
    [Theory]
    [InlineData(60f, new[] { 60f, 90f, 120f }, 60f)]
    [InlineData(30f, new[] { 60f, 90f, 120f }, 60f)]
    [InlineData(90f, new[] { 60f, 90f, 120f }, 90f)]
    [InlineData(120f, new[] { 60f, 90f, 120f }, 120f)]
    [InlineData(60f, new[] { 90f, 120f }, 120f)]
    [InlineData(60f, new[] { 90f }, 90f)]
    [InlineData(60f, new[] { 59.94f, 119.88f }, 59.94f)]
    [InlineData(60f, new[] { 120f, 60f }, 60f)] // the lowest multiple, whatever the order
    [InlineData(45f, new[] { 30f, 50f }, 50f)] // rates below 59.5 Hz are never chosen as multiples
    [InlineData(0f, new[] { 60f, 144f }, 144f)] // a broken target takes the highest rate
    [InlineData(60f, new[] { float.NaN, 60f }, 60f)]
    [InlineData(60f, new float[0], 0f)]
    public void RateFor_takes_the_lowest_whole_multiple_else_the_highest(float fps, float[] rates, float expected)
        => Assert.Equal(expected, DisplayRefresh.RateFor(fps, rates));

    [Fact]
    public void Repeated_requests_post_once_until_forced_or_changed()
    {
        display.Rates = [60f, 90f, 120f];
        DisplayRefresh.Request(60f, force: false);
        DisplayRefresh.Request(60f, force: false);
        // The comparison is between chosen display rates, not between the frame rates asked for,
        // so a new target that maps to 60 again is no change.
        DisplayRefresh.Request(30f, force: false); // 30 also gives 60
        Assert.Equal([60f], display.Applied);
        DisplayRefresh.Request(60f, force: true);
        DisplayRefresh.Request(90f, force: false);
        Assert.Equal([60f, 60f, 90f], display.Applied);
        Assert.Equal(90f, DisplayRefresh.Requested);
    }

    [Fact]
    public void An_empty_mode_list_requests_nothing()
    {
        display.Rates = [];
        DisplayRefresh.Request(60f, force: true);
        Assert.Empty(display.Applied);
        // With no mode to choose, Requested still holds -1, its value before any request, even
        // though the call was forced.
        Assert.Equal(-1f, DisplayRefresh.Requested);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_failed_request_is_logged_once_and_not_retried_until_forced()
    {
        display.Failure = "no surface";
        DisplayRefresh.Request(60f, force: false);
        DisplayRefresh.Request(60f, force: false);
        Assert.Single(display.Applied);
        // The rate is remembered although Apply threw, which is why the second unforced request
        // counts as a repeat.
        Assert.Equal(60f, DisplayRefresh.Requested);
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("[Graphics] Не удалось задать частоту экрана 60 Гц: no surface", warning.Message);
        DisplayRefresh.Request(60f, force: true);
        Assert.Equal(2, display.Applied.Count);
    }

    [Fact]
    public void The_desktop_records_the_rate_and_logs_that_no_surface_was_asked()
    {
        var desktop = new DesktopDisplayRefresh();
        DisplayRefresh.Platform = desktop;
        // The first mode wins with index 0, because 75 is no whole multiple of 60.
        Screen.RefreshRates = [0f, 75f]; // a mode that does not say counts as 60
        DisplayRefresh.Request(60f, force: false);
        Assert.Equal(60f, desktop.AppliedRate);
        Assert.Contains(log.Entries, e => e.Message == "[Graphics] Частота экрана: 60 Гц, режим 0, без запроса для поверхности");
    }
}
