using System.Numerics;

namespace Quarvelline.Gameplay;

/// <summary>One recorded pose of the drone body at a race time (seconds since the start gate, no penalties).</summary>
public readonly record struct GhostSample(float T, Vector3 Position, Quaternion Rotation);
