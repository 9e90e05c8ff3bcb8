namespace Quarvelline.Gameplay;

/// <summary>What a finished time trial gave: the total with penalties, the best before it and whether it is the new record.</summary>
public readonly record struct RaceResult(Track Track, float Total, float? PreviousBest, bool NewRecord, int Penalties);
