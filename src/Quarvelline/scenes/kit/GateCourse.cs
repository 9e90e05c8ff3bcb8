using System.Numerics;

namespace Quarvelline.Scenes.Kit;

/// <summary>Turns a track's gates to the way it is flown, so a map lists only where its gates stand.</summary>
public static class GateCourse
{
    /// <summary>
    /// The gates in flying order, each turned to face halfway between the way in (from the gate before) and the
    /// way out (to the gate after), on the level; the first faces the second, the last faces on from the one
    /// before. Everything else about each gate is kept.
    /// </summary>
    public static GatePlan[] Through(params GatePlan[] gates)
    {
        var result = new GatePlan[gates.Length];
        for (var i = 0; i < gates.Length; i++)
        {
            var here = Flat(gates[i].Center);
            var way = Vector2.Zero;
            if (i > 0) way += Direction(Flat(gates[i - 1].Center), here);
            if (i + 1 < gates.Length) way += Direction(here, Flat(gates[i + 1].Center));
            result[i] = way.LengthSquared() > 1e-8f ? gates[i] with { Yaw = MathF.Atan2(way.X, way.Y) * 180f / MathF.PI } : gates[i];
        }
        return result;
    }

    /// <summary>
    /// The gates in flying order, each turned to face along the straight line that reaches it from the gate
    /// before (gate 0 from <paramref name="start"/>), so a pilot flying gate to gate enters every gate square on.
    /// </summary>
    public static GatePlan[] FromStart(Vector3 start, params GatePlan[] gates)
    {
        var result = new GatePlan[gates.Length];
        var from = Flat(start);
        for (var i = 0; i < gates.Length; i++)
        {
            var here = Flat(gates[i].Center);
            var way = Direction(from, here);
            result[i] = way.LengthSquared() > 1e-8f ? gates[i] with { Yaw = MathF.Atan2(way.X, way.Y) * 180f / MathF.PI } : gates[i];
            from = here;
        }
        return result;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.Zero;
    }
}
