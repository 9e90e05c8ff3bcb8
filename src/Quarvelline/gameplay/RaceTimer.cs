using System.Globalization;

namespace Quarvelline.Gameplay;

/// <summary>
/// The time of one time-trial run: start, a split at each gate after the first, crash penalties and the total.
/// It never reads a clock: the caller passes the current game time.
/// </summary>
public sealed class RaceTimer
{
    private readonly List<float> splits;
    private float startTime;

    public RaceTimer(int gateCount)
    {
        GateCount = gateCount;
        splits = new List<float>(Math.Max(gateCount - 1, 0));
    }

    public int GateCount { get; }
    public bool Started { get; private set; }
    public bool Finished { get; private set; }
    public float Penalty { get; private set; }
    public int Penalties { get; private set; }
    public float Total { get; private set; }
    public float StartTime => startTime;
    public IReadOnlyList<float> Splits => splits;

    public void Start(float now)
    {
        startTime = now;
        Started = true;
    }

    /// <summary>Takes the next split (race time plus penalties so far); the last one is the total.</summary>
    public float Split(float now)
    {
        var s = now - startTime + Penalty;
        splits.Add(s);
        if (splits.Count >= GateCount - 1)
        {
            Total = s;
            Finished = true;
        }
        return s;
    }

    /// <summary>Counts a penalty while the run is on; before the start or after the finish nothing changes.</summary>
    public void AddPenalty(float seconds)
    {
        if (!Started || Finished) return;
        Penalties++;
        Penalty += seconds;
    }

    /// <summary>The race time to show, penalties included.</summary>
    public float Elapsed(float now)
    {
        if (!Started) return 0f;
        if (Finished) return Total;
        return now - startTime + Penalty;
    }

    /// <summary>The race time without penalties; ghosts are recorded and replayed on this clock.</summary>
    public float RawElapsed(float now) => Started ? now - startTime : 0f;

    /// <summary>The split minus the reference run's split at the same index; absent without that split.</summary>
    public static float? Delta(IReadOnlyList<float>? best, int index, float split)
    {
        if (best is null || index < 0 || index >= best.Count) return null;
        return split - best[index];
    }

    /// <summary>A race time as minutes and seconds with two decimals, such as 01:05.50.</summary>
    public static string Format(float seconds)
    {
        // A broken time (NaN, infinite) shows as zero rather than as garbage.
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) seconds = 0f;
        // Rounded to hundredths before the minutes are split off, so 119.995 s reads 02:00.00, never 01:60.00.
        // The float is taken at the seven digits it shows; a half rounds up, as the number formats do.
        var hundredths = (long)Math.Round((decimal)MathF.Min(seconds, 1e9f) * 100m, MidpointRounding.AwayFromZero);
        var m = hundredths / 6000;
        var rest = hundredths % 6000;
        return m.ToString("00", CultureInfo.InvariantCulture) + ":" + (rest / 100).ToString("00", CultureInfo.InvariantCulture)
            + "." + (rest % 100).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A signed time difference with two decimals; the minus is the typographic one.</summary>
    public static string FormatDelta(float delta)
    {
        if (!float.IsFinite(delta)) delta = 0f;
        var sign = delta >= 0f ? "+" : "\u2212";
        return sign + MathF.Abs(delta).ToString("0.00", CultureInfo.InvariantCulture);
    }
}
