namespace Quarvelline.Gameplay;

/// <summary>A track's best run: total time, split times and when it was flown.</summary>
public sealed class TrackRecord
{
    public string? TrackId;
    public float BestTime;
    public float[] Splits = Array.Empty<float>();
    /// <summary>Local date and time of the record ("yyyy-MM-dd HH:mm"); stored only.</summary>
    public string? Date;
    /// <summary>Names the run of this record; its ghost file carries the same id. None in files of older builds.</summary>
    public string? RunId;
}
