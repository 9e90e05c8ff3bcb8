using System.Globalization;
using System.Numerics;
using Quarvelline.Maps;

namespace Quarvelline.Scenes.Kit;

/// <summary>
/// A time-trial track as a map describes it: id, Russian title, start pose and gates in flying order. The scene's
/// <c>Track</c> and the catalogue's <see cref="TrackInfo"/> are both made from it, so they cannot disagree.
/// </summary>
public sealed class TrackPlan
{
    public const int MinGates = 8, MaxGates = 16;
    public const float MinStartDistance = 10f, MaxStartDistance = 30f;
    /// <summary>How far off gate 0's direction the start may face, degrees.</summary>
    public const float MaxStartAngle = 30f;

    public TrackPlan(string id, string title, SpawnPlan start, params GatePlan[] gates)
    {
        Id = id;
        Title = title;
        Start = start;
        Gates = gates ?? Array.Empty<GatePlan>();
    }

    public string Id { get; }
    public string Title { get; }
    public SpawnPlan Start { get; }
    public IReadOnlyList<GatePlan> Gates { get; }
    public GateStyle Style { get; init; } = GateStyle.Default;

    /// <summary>The catalogue's entry for this track.</summary>
    public TrackInfo Info => new(Id, Title, Gates.Count);

    /// <summary>A start <paramref name="distance"/> m straight behind gate 0, on the ground, facing it.</summary>
    public static SpawnPlan StartBehind(GatePlan gate0, float distance, Func<float, float, float> groundAt, float standHeight = 0.25f)
    {
        var p = gate0.Foot - gate0.Forward * distance;
        return new SpawnPlan(p with { Y = groundAt(p.X, p.Z) + standHeight }, gate0.Yaw);
    }

    /// <summary>What breaks the rules every track keeps; empty when none.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        void Add(string format, params object[] args) => problems.Add($"{Id}: " + string.Format(CultureInfo.InvariantCulture, format, args));
        if (!IsSafeId(Id)) Add("the id must be lower-case letters, digits, '_' or '-'");
        if (string.IsNullOrWhiteSpace(Title)) Add("no title");
        if (Gates.Count < MinGates || Gates.Count > MaxGates) Add("{0} gates, not {1} to {2}", Gates.Count, MinGates, MaxGates);
        for (var i = 0; i < Gates.Count; i++)
        {
            var g = Gates[i];
            if (g.Width < GatePlan.MinWidth || g.Height < GatePlan.MinHeight) Add("gate {0} opening {1:0.##} x {2:0.##} m is below {3} x {4} m", i, g.Width, g.Height, GatePlan.MinWidth, GatePlan.MinHeight);
        }
        if (Gates.Count > 0)
        {
            var g0 = Gates[0];
            var offset = g0.Center - Start.Position;
            var behind = Vector3.Dot(offset, g0.Forward);
            if (behind < MinStartDistance || behind > MaxStartDistance) Add("the start is {0:0.#} m behind gate 0, not {1} to {2}", behind, MinStartDistance, MaxStartDistance);
            var flat = offset with { Y = 0f };
            if (flat.LengthSquared() > 1e-6f)
            {
                var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flat), Start.Forward), -1f, 1f)) * 180f / MathF.PI;
                if (angle > MaxStartAngle) Add("the start faces {0:0}° away from gate 0", angle);
            }
        }
        return problems;
    }

    /// <summary>Lower-case letters, digits, '_' and '-': safe in a file name on every system.</summary>
    public static bool IsSafeId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 40) return false;
        foreach (var c in id)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '-')) return false;
        return true;
    }
}
