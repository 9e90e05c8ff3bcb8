/*
 * Tests FramePacer's timing against a fake clock, so the results are exact and take no real time.
 * A test advances the clock by hand to stand for a frame's work, then calls Wait, which moves it
 * on only through Sleep and Yield. Comparing Now before and after shows where each frame ended.
 */
using Quarvelline.Engine.Platform;

namespace Quarvelline.Engine.Tests.Platform;

public sealed class FramePacerTests
{
    /// <summary>A clock that moves only when slept on or yielded to; sleeps overshoot like a real OS.</summary>
    private sealed class FakeClock : IFrameClock
    {
        public double Now { get; set; }
        public double Oversleep = 0.0011;
        public double YieldCost = 0.00002;
        public int Sleeps;

        public void Sleep(double seconds)
        {
            Sleeps++;
            // Always wakes late by Oversleep, so a pacer that slept for the whole remainder would
            // miss its deadline.
            Now += seconds + Oversleep;
        }

        public void Yield() => Now += YieldCost;
    }

    [Theory]
    [InlineData(60, 0.0011)]
    [InlineData(120, 0.0014)]
    [InlineData(30, 0.0005)]
    public void Average_rate_matches_the_target_despite_oversleeping(int target, double oversleep)
    {
        var clock = new FakeClock { Oversleep = oversleep };
        var pacer = new FramePacer(clock);
        var rng = new Random(7);
        var period = 1.0 / target;
        // The first call starts the schedule, and measuring begins only after it.
        pacer.Wait(target);
        var start = clock.Now;
        var previous = start;
        const int frames = 600;
        for (var i = 0; i < frames; i++)
        {
            // Work takes 10 to 70 percent of the period, so every frame has time left to wait out.
            // The fixed seed repeats the same loads on each run.
            clock.Now += period * (0.1 + 0.6 * rng.NextDouble()); // the frame's own work
            pacer.Wait(target);
            var interval = clock.Now - previous;
            previous = clock.Now;
            // Each frame ends on its deadline, give or take one yield of the spin.
            Assert.InRange(interval, period - clock.YieldCost - 1e-9, period + clock.YieldCost + 1e-9);
        }
        var average = frames / (clock.Now - start);
        Assert.InRange(average, target * 0.999, target * 1.0001);
        Assert.True(clock.Sleeps > frames / 2, "the pacer should sleep rather than spin the whole period");
    }

    [Fact]
    public void An_occasional_slow_frame_is_made_up_without_drift()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock);
        const double period = 1.0 / 60;
        pacer.Wait(60);
        var start = clock.Now;
        for (var i = 0; i < 120; i++)
        {
            // Every 30th frame takes 1.5 periods; the next one is shorter so the schedule holds.
            clock.Now += i % 30 == 0 ? period * 1.5 : period * 0.2;
            // A slow frame ends half a period late, about 8.3 ms at 60 Hz. The next needs only 0.2
            // of a period, so it can still end on its original deadline.
            pacer.Wait(60);
        }
        Assert.Equal(start + 120 * period, clock.Now, 3);
    }

    [Fact]
    public void A_stall_restarts_the_schedule_instead_of_rushing_to_catch_up()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock);
        const double period = 1.0 / 60;
        for (var i = 0; i < 10; i++) { clock.Now += 0.002; pacer.Wait(60); }
        clock.Now += 0.25; // a hitch of fifteen frames
        // The stall is far past the deadline, so the schedule must restart from the present time;
        // keeping the old one would let the following frames run without waiting.
        pacer.Wait(60);
        var afterStall = clock.Now;
        clock.Now += 0.002;
        pacer.Wait(60);
        Assert.True(clock.Now - afterStall >= period - 1e-9, "the frame after a stall still waits a full period");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void No_target_means_no_wait(double target)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock);
        pacer.Wait(target);
        pacer.Wait(target);
        // The fake clock moves only on Sleep or Yield, so a time of 0 proves that neither was
        // called.
        Assert.Equal(0.0, clock.Now);
    }

    [Fact]
    public void Changing_the_target_starts_a_new_schedule()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock);
        for (var i = 0; i < 5; i++) pacer.Wait(30);
        var before = clock.Now;
        pacer.Wait(120);
        // The wait is one period of the new target, about 8.3 ms from the last frame, and not the
        // 33.3 ms of the old one.
        Assert.InRange(clock.Now - before, 1.0 / 120 - 1e-9, 1.0 / 120 + 0.0002);
    }
}
