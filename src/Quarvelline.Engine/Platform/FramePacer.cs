using System.Diagnostics;

namespace Quarvelline.Engine.Platform;

/// <summary>
/// Holds frames to a target rate. Each frame ends at a deadline one period after the previous one, so the
/// average rate is the target however long each sleep really took; the deadline starts again from now when a
/// frame falls more than a period behind, so a stall is not followed by a burst of catch-up frames.
/// It sleeps until shortly before the deadline and yields for the rest, because sleeps overshoot.
/// </summary>
public sealed class FramePacer
{
    private readonly IFrameClock clock;
    private double deadline;
    private double period;
    private bool scheduled;

    public FramePacer(IFrameClock clock) => this.clock = clock ?? throw new ArgumentNullException(nameof(clock));

    /// <summary>How long before a deadline the pacer stops sleeping and starts yielding, in seconds.</summary>
    public double SpinMargin { get; set; } = 0.0015;

    /// <summary>The deadline the last wait aimed at (seconds on the pacer's clock).</summary>
    public double Deadline => deadline;

    /// <summary>Forgets the schedule (the next wait starts a new one), for example while the limiter is off.</summary>
    public void Reset() => scheduled = false;

    /// <summary>
    /// Waits until the next frame may start at <paramref name="targetFrameRate"/> frames per second.
    /// A rate of 0 or below, NaN or infinity waits for nothing.
    /// </summary>
    public void Wait(double targetFrameRate)
    {
        if (!(targetFrameRate > 0) || double.IsInfinity(targetFrameRate))
        {
            scheduled = false;
            return;
        }
        var p = 1.0 / targetFrameRate;
        var now = clock.Now;
        if (!scheduled || p != period)
        {
            period = p;
            deadline = now + p;
            scheduled = true;
        }
        else
        {
            deadline += p;
            if (now - deadline > p) deadline = now;
        }

        var margin = Math.Max(0, SpinMargin);
        var remaining = deadline - now;
        if (remaining > margin) clock.Sleep(remaining - margin);
        while (clock.Now < deadline) clock.Yield();
    }
}
