using System.Numerics;

namespace Quarvelline.Scenes.Kit;

/// <summary>
/// Lays a track from a start point through a line of gates, each facing along the straight line that reaches it
/// (<see cref="GateCourse.FromStart"/>), so the start can stand where it must (a pier's deck, a launch pad); and
/// tells how far a point lies from tracks' lines, so a map can keep its scenery off them.
/// </summary>
public static class TrackCourse
{
    /// <summary>
    /// A track from <paramref name="start"/> (where the drone stands, facing gate 0) through the gates in flying
    /// order; the gates' own headings are replaced by the heading of the line that reaches them.
    /// </summary>
    public static TrackPlan Along(string id, string title, Vector3 start, params GatePlan[] gates)
        => Along(id, title, start, GateStyle.Default, gates);

    /// <summary>The same, with the track's own gate colours.</summary>
    public static TrackPlan Along(string id, string title, Vector3 start, GateStyle style, params GatePlan[] gates)
    {
        var faced = GateCourse.FromStart(start, gates);
        var startYaw = faced.Length > 0 ? faced[0].Yaw : 0f;
        return new TrackPlan(id, title, new SpawnPlan(start, startYaw), faced) { Style = style ?? GateStyle.Default };
    }

    /// <summary>A gate standing on <paramref name="foot"/>, its opening's lower edge <paramref name="bottom"/> m above it.</summary>
    public static GatePlan Gate(Vector3 foot, float bottom = 1.31f) => new(foot, 0f) { Bottom = bottom };

    /// <summary>
    /// The horizontal distance from (x, z) to the nearest of the tracks' straight lines (start to gate 0, then gate
    /// to gate).
    /// </summary>
    public static float DistanceToLines(IEnumerable<TrackPlan> tracks, float x, float z)
    {
        var best = float.PositiveInfinity;
        var p = new Vector2(x, z);
        foreach (var track in tracks)
        {
            var a = Flat(track.Start.Position);
            foreach (var gate in track.Gates)
            {
                var b = Flat(gate.Center);
                best = MathF.Min(best, DistanceToSegment(p, a, b));
                a = b;
            }
        }
        return best;
    }

    /// <summary>The distance from a point to the segment from a to b.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
