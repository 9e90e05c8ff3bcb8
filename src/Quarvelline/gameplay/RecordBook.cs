namespace Quarvelline.Gameplay;

/// <summary>Every track's best run, in the order the tracks first got a record.</summary>
public sealed class RecordBook
{
    public List<TrackRecord?> Tracks = new();

    /// <summary>The first record for the id, whatever its split count.</summary>
    public TrackRecord? Get(string? trackId)
    {
        var tracks = Tracks;
        if (tracks is null) return null;
        for (var i = 0; i < tracks.Count; i++)
        {
            var r = tracks[i];
            if (r is not null && string.Equals(r.TrackId, trackId, StringComparison.Ordinal)) return r;
        }
        return null;
    }

    /// <summary>The record only when it was set on a track with this many gates.</summary>
    public TrackRecord? Get(string? trackId, int gateCount)
    {
        var r = Get(trackId);
        if (r is null) return null;
        var splits = r.Splits?.Length ?? 0;
        return splits == Math.Max(gateCount - 1, 0) ? r : null;
    }

    /// <summary>Keeps the run when it beats the record (ties lose) or when the track's gate count has changed.</summary>
    public bool Submit(string? trackId, float total, IReadOnlyList<float>? splits, string? date)
    {
        if (!float.IsFinite(total)) return false;
        var count = splits?.Count ?? 0;
        var record = Get(trackId);
        if (record is null)
        {
            record = new TrackRecord { TrackId = trackId };
            (Tracks ??= new()).Add(record);
        }
        else if (!(total < record.BestTime) && IsUsable(record.BestTime) && count == (record.Splits?.Length ?? 0))
        {
            return false;
        }

        var copy = new float[count];
        for (var i = 0; i < count; i++) copy[i] = splits![i];
        record.BestTime = total;
        record.Splits = copy;
        record.Date = date;
        return true;
    }

    // A best time that no run could have flown (NaN, infinite, zero or negative: a damaged or edited file) would
    // otherwise lock the track's record for good.
    private static bool IsUsable(float bestTime) => bestTime > 0f && float.IsFinite(bestTime);
}
