using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    /// <summary>
    /// A skate bowl standing on the ground round <paramref name="floorCenter"/>: a flat floor curving up to a wall
    /// <paramref name="depth"/> m high at <paramref name="radius"/> m, a flat coping deck <paramref name="deck"/> m wide
    /// round its lip (where a gate can stand) and a plain outer wall down to the ground. The curve and the deck are
    /// solid in pieces that follow the surface.
    /// </summary>
    public void Bowl(Vector3 floorCenter, float radius, float depth, float deck, Color concrete, Color? coping = null, int segments = 28)
    {
        if (radius <= depth || depth <= 0f) return;
        const int curveSteps = 6;
        var r0 = radius - depth;
        // The profile from the middle outward: floor, curve, coping deck, outer wall.
        var profile = new List<Vector2> { new(0f, 0.06f), new(r0, 0.06f) };
        for (var k = 1; k <= curveSteps; k++)
        {
            var a = MathF.PI / 2f * k / curveSteps;
            profile.Add(new Vector2(r0 + depth * MathF.Sin(a), depth * (1f - MathF.Cos(a))));
        }
        profile.Add(new Vector2(radius + deck, depth));
        profile.Add(new Vector2(radius + deck, -0.2f));
        var lip = coping ?? Metal;
        var b = new MeshBuilder();
        for (var j = 0; j + 1 < profile.Count; j++)
        {
            var p = profile[j];
            var q = profile[j + 1];
            var inward = new Vector2(-(q.Y - p.Y), q.X - p.X);
            b.CurrentColor = j == 0 ? concrete * 0.92f : j == curveSteps + 1 ? lip : j > curveSteps + 1 ? concrete * 0.85f : concrete;
            for (var i = 0; i < segments; i++)
            {
                var a0 = MathF.Tau * i / segments;
                var a1 = MathF.Tau * (i + 1) / segments;
                Vector3 At(Vector2 v, float a) => new(v.X * MathF.Cos(a), v.Y, v.X * MathF.Sin(a));
                Vector3 A = At(p, a0), B = At(p, a1), C = At(q, a1), D = At(q, a0);
                var am = (a0 + a1) / 2f;
                var want = new Vector3(inward.X * MathF.Cos(am), inward.Y, inward.X * MathF.Sin(am));
                var n = Vector3.Cross(B - A, C - A);
                if (n.LengthSquared() < 1e-10f) n = Vector3.Cross(C - A, D - A);
                if (Vector3.Dot(n, want) >= 0f) b.Quad(A, B, C, D); else b.Quad(D, C, B, A);
            }
        }
        Mesh(b.ToMesh("Bowl"), Matrix4x4.CreateTranslation(floorCenter), Color.White);

        // Solid: one slab under each band of the curve per segment, and the deck with the wall as one block.
        var pieces = Math.Max(8, segments * 2 / 3);
        for (var i = 0; i < pieces; i++)
        {
            var am = MathF.Tau * (i + 0.5f) / pieces;
            var outward = new Vector3(MathF.Cos(am), 0f, MathF.Sin(am));
            var across = new Vector3(-MathF.Sin(am), 0f, MathF.Cos(am));
            for (var k = 0; k < 3; k++)
            {
                var p = profile[1 + k * 2];
                var q = profile[3 + k * 2];
                var along = outward * (q.X - p.X) + Vector3.UnitY * (q.Y - p.Y);
                var length = along.Length();
                var z = along / length;
                var y = Vector3.Cross(z, -across);
                var mid = (p + q) / 2f;
                var width = MathF.Tau * mid.X / pieces * 1.08f;
                var center = floorCenter + outward * mid.X + Vector3.UnitY * mid.Y - y * 0.2f;
                SolidBox(center, new Vector3(width, 0.4f, length), Basis(-across, y, z));
            }
            var ring = MathF.Tau * (radius + deck / 2f) / pieces * 1.08f;
            SolidBox(floorCenter + outward * (radius + deck / 2f) + Vector3.UnitY * (depth / 2f), new Vector3(ring, depth, deck), Basis(-across, Vector3.UnitY, outward));
        }
    }

    /// <summary>A quarter pipe: a curve of <paramref name="radius"/> m rising along its heading from the ground at
    /// <paramref name="foot"/> to a flat deck <paramref name="deck"/> m deep with a steel coping at the lip.</summary>
    public void QuarterPipe(Vector3 foot, float yaw, float width, float radius, float deck, Color color)
    {
        const int steps = 6;
        var top = new Vector2[steps + 2];
        for (var k = 0; k <= steps; k++)
        {
            var a = MathF.PI / 2f * k / steps;
            top[k] = new Vector2(radius * MathF.Sin(a), radius * (1f - MathF.Cos(a)));
        }
        top[steps + 1] = new Vector2(radius + deck, radius);
        Profile(foot, yaw, width, top, color);
        var r = Rotation3.Euler(0f, yaw, 0f);
        var lip = foot + Vector3.Transform(new Vector3(0f, radius - 0.06f, radius), r);
        var side = Vector3.Transform(new Vector3(width / 2f, 0f, 0f), r);
        Pipe(lip - side, lip + side, 0.07f, Metal, solid: false);
    }

    /// <summary>
    /// A ramp, a funbox or a ledge: the shape under the line <paramref name="top"/> (points of distance along the
    /// heading from <paramref name="foot"/> and height, distance increasing) down to the ground, <paramref name="width"/>
    /// m wide across. Solid: a block under each stretch and a slab along its surface.
    /// </summary>
    public void Profile(Vector3 foot, float yaw, float width, ReadOnlySpan<Vector2> top, Color color)
    {
        if (top.Length < 2) return;
        var r = Rotation3.Euler(0f, yaw, 0f);
        var half = width / 2f;
        const float sink = -0.2f;
        Vector3 P(float x, float along, float up) => foot + Vector3.Transform(new Vector3(x, up, along), r);
        var b = new MeshBuilder();
        var sideColor = color * 0.82f;
        for (var j = 0; j + 1 < top.Length; j++)
        {
            Vector2 p = top[j], q = top[j + 1];
            b.CurrentColor = color;
            b.Quad(P(half, p.X, p.Y), P(-half, p.X, p.Y), P(-half, q.X, q.Y), P(half, q.X, q.Y));
            b.CurrentColor = sideColor;
            b.Quad(P(half, p.X, sink), P(half, p.X, p.Y), P(half, q.X, q.Y), P(half, q.X, sink));
            b.Quad(P(-half, q.X, sink), P(-half, q.X, q.Y), P(-half, p.X, p.Y), P(-half, p.X, sink));

            var floor = MathF.Min(p.Y, q.Y);
            if (floor > 0.05f)
                SolidBox(P(0f, (p.X + q.X) / 2f, (floor + sink) / 2f), new Vector3(width, floor - sink, q.X - p.X), r);
            var run = q - p;
            var length = run.Length();
            if (length < 0.01f) continue;
            var pitch = -MathF.Atan2(run.Y, run.X) * 180f / MathF.PI;
            var slab = r * Rotation3.Euler(pitch, 0f, 0f);
            var normal = Vector3.Transform(Vector3.UnitY, slab);
            SolidBox(P(0f, (p.X + q.X) / 2f, (p.Y + q.Y) / 2f) - normal * 0.15f, new Vector3(width, 0.3f, length), slab);
        }
        b.CurrentColor = sideColor;
        Vector2 first = top[0], last = top[^1];
        if (first.Y > 0.01f) b.Quad(P(-half, first.X, sink), P(-half, first.X, first.Y), P(half, first.X, first.Y), P(half, first.X, sink));
        if (last.Y > 0.01f) b.Quad(P(half, last.X, sink), P(half, last.X, last.Y), P(-half, last.X, last.Y), P(-half, last.X, sink));
        Mesh(b.ToMesh("Profile"), Matrix4x4.Identity, Color.White);
    }

    /// <summary>The rotation whose own x, y and z axes are the given (unit, square) world directions.</summary>
    private static Quaternion Basis(Vector3 x, Vector3 y, Vector3 z)
        => Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f)));
}
