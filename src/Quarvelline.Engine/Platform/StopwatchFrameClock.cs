/*
 * Measures seconds since construction from the stopwatch counter, so readings from two instances
 * share no zero point.
 */
using System.Diagnostics;

namespace Quarvelline.Engine.Platform;

/// <summary>The real clock: a stopwatch, thread sleeps and yields.</summary>
public sealed class StopwatchFrameClock : IFrameClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;

    public void Sleep(double seconds)
    {
        // The cast drops the fraction: 0.0029 s sleeps 2 ms, and under 1 ms returns at once.
        var ms = (int)(seconds * 1000.0);
        if (ms > 0) Thread.Sleep(ms);
    }

    public void Yield() => Thread.Yield();
}
