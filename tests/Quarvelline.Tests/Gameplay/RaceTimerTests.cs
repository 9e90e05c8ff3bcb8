/*
 * Checks race timing and its text output. A RaceTimer receives the current time with each call, so
 * the tests drive it with plain numbers in race order: Start, then Split per gate, with penalties
 * between. Delta, Format and FormatDelta are static and are checked apart from any running timer.
 */
using Quarvelline.Gameplay;

namespace Quarvelline.Tests.Gameplay;

public sealed class RaceTimerTests
{
    [Fact]
    public void Splits_carry_the_penalties_and_the_last_one_is_the_total()
    {
        // The clock starts at the first gate, so five gates give four splits.
        var timer = new RaceTimer(5);
        // A penalty before Start is dropped: neither the elapsed time nor the count changes.
        timer.AddPenalty(3f);
        Assert.Equal(0f, timer.Elapsed(12f));
        Assert.Equal(0, timer.Penalties);

        timer.Start(10f);
        Assert.Equal(5f, timer.Split(15f));
        timer.AddPenalty(3f);
        // 16 - 10 s plus the 3 s penalty is 9; later splits carry the same 3 s, as in 20 - 10 + 3
        // = 13.
        Assert.Equal(9f, timer.Elapsed(16f));
        Assert.Equal(13f, timer.Split(20f));
        Assert.Equal(18f, timer.Split(25f));
        Assert.False(timer.Finished);
        Assert.Equal(23f, timer.Split(30f));

        Assert.True(timer.Finished);
        Assert.Equal(23f, timer.Total);
        Assert.Equal(1, timer.Penalties);
        Assert.Equal(new[] { 5f, 13f, 18f, 23f }, timer.Splits);

        timer.AddPenalty(3f);
        Assert.Equal(1, timer.Penalties);
        // After the finish the elapsed time stays at the total, while the raw time runs on without
        // penalties: 99 - 10 = 89.
        Assert.Equal(23f, timer.Elapsed(99f));
        Assert.Equal(89f, timer.RawElapsed(99f));
    }

    [Fact]
    public void A_two_gate_track_finishes_at_its_first_split()
    {
        var timer = new RaceTimer(2);
        timer.Start(1f);
        Assert.Equal(2f, timer.Split(3f));
        Assert.True(timer.Finished);
        Assert.Equal(2f, timer.Total);
    }

    /// <summary>
    /// Index 2 gives 12 - 10.5 = 1.5. An index outside the best run's splits, or no best run, gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData(2, 1.5f)]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void Delta_compares_with_the_same_split_of_the_best_run(int index, float? expected)
    {
        var best = new[] { 4f, 8f, 10.5f };
        Assert.Equal(expected, RaceTimer.Delta(best, index, 12f));
        Assert.Null(RaceTimer.Delta(null, 0, 12f));
    }

    /// <summary>
    /// Rounding to hundredths must carry into the minutes: 119.996 shows 02:00.00, not 01:60.00.
    /// Minutes grow past 59 without an hours field, and negative or NaN input shows zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00.00")]
    [InlineData(65.5f, "01:05.50")]
    [InlineData(-3f, "00:00.00")]
    [InlineData(3600f, "60:00.00")]
    [InlineData(119.996f, "02:00.00")]
    [InlineData(119.995f, "02:00.00")]
    [InlineData(119.994f, "01:59.99")]
    [InlineData(59.995f, "01:00.00")]
    [InlineData(3599.999f, "60:00.00")]
    [InlineData(0.005f, "00:00.01")]
    [InlineData(6000f, "100:00.00")]
    [InlineData(float.NaN, "00:00.00")]
    public void Format_shows_minutes_and_seconds(float seconds, string text)
    {
        Assert.Equal(text, RaceTimer.Format(seconds));
    }

    /// <summary>
    /// The sign comes from the unrounded value, so -0.001 keeps its minus although the digits read
    /// 0.00. The minus is U+2212, not a hyphen.
    /// </summary>
    [Theory]
    [InlineData(1.234f, "+1.23")]
    [InlineData(-0.5f, "\u22120.50")]
    [InlineData(0f, "+0.00")]
    [InlineData(-0.001f, "\u22120.00")]
    [InlineData(float.NaN, "+0.00")]
    public void FormatDelta_signs_the_difference(float delta, string text)
    {
        Assert.Equal(text, RaceTimer.FormatDelta(delta));
    }
}
