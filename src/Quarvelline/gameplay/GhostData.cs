using System.Numerics;
using System.Text.Json.Serialization;
using Quarvelline.Engine.Maths;

namespace Quarvelline.Gameplay;

/// <summary>A recorded run of one track, replayed as the ghost.</summary>
public sealed class GhostData
{
    public string? TrackId;
    public List<GhostSample> Samples = new();
    /// <summary>The run of the record this ghost was written with (see <see cref="TrackRecord.RunId"/>).</summary>
    public string? RunId;

    public GhostData() { }

    public GhostData(string? trackId, int capacity)
    {
        TrackId = trackId;
        Samples = new List<GhostSample>(Math.Max(capacity, 0));
    }

    /// <summary>Race time of the last sample; 0 without samples.</summary>
    [JsonIgnore]
    public float Duration
    {
        get
        {
            var s = Samples;
            return s is null || s.Count == 0 ? 0f : s[^1].T;
        }
    }

    /// <summary>
    /// Makes loaded samples safe to replay: a sample whose time or position is not finite is left out, and a rotation
    /// that is missing (all zero) or not finite becomes the identity; others are normalised. Returns how many were left out.
    /// </summary>
    public int RepairSamples()
    {
        var s = Samples;
        if (s is null) { Samples = new(); return 0; }
        var dropped = s.RemoveAll(x => !float.IsFinite(x.T) || !float.IsFinite(x.Position.X) || !float.IsFinite(x.Position.Y) || !float.IsFinite(x.Position.Z));
        for (var i = 0; i < s.Count; i++)
        {
            var q = s[i].Rotation;
            var lengthSquared = q.LengthSquared();
            var fixedRotation = float.IsFinite(lengthSquared) && lengthSquared > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
            if (fixedRotation != q) s[i] = s[i] with { Rotation = fixedRotation };
        }
        return dropped;
    }

    /// <summary>The pose at race time <paramref name="t"/>, interpolated between the two samples around it.</summary>
    public void Evaluate(float t, out Vector3 position, out Quaternion rotation)
    {
        var s = Samples;
        if (s is null || s.Count == 0)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var last = s.Count - 1;
        var hi = s[0].T < t ? last : 0;
        var lo = 0;
        if (hi >= 2)
        {
            while (hi - lo > 1)
            {
                var mid = (lo + hi) >> 1;
                if (s[mid].T > t) hi = mid; else lo = mid;
            }
        }
        var a = s[lo];
        var b = s[hi];
        var span = b.T - a.T;
        var u = span > 1e-5f ? Math.Clamp((t - a.T) / span, 0f, 1f) : 0f;
        position = Vector3.Lerp(a.Position, b.Position, u);
        rotation = Rotation3.Slerp(a.Rotation, b.Rotation, u);
    }
}
