using System.Numerics;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;

namespace Quarvelline.Scenes.Kit;

public sealed partial class MapBuilder
{
    /// <summary>A round pipe (or a round bar) from one point to another; solid as a box a little inside it.</summary>
    public void Pipe(Vector3 from, Vector3 to, float radius, Color color, bool solid = true)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 0.01f) return;
        var rotation = TurnUpTo(d / length);
        var mid = (from + to) / 2f;
        Add(group == FarGroup ? LowCylinder : UnitCylinder, Matrix4x4.CreateScale(radius * 2f, length, radius * 2f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(mid), color, scenery);
        if (solid) SolidBox(mid, new Vector3(radius * 1.6f, length, radius * 1.6f), rotation);
    }

    /// <summary>A square steel member from one point to another, <paramref name="thickness"/> m across.</summary>
    public void Girder(Vector3 from, Vector3 to, float thickness, Color color, bool solid = true)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 0.01f) return;
        Box((from + to) / 2f, new Vector3(thickness, length, thickness), color, TurnUpTo(d / length), solid);
    }

    /// <summary>
    /// A pipe rack from <paramref name="from"/> to <paramref name="to"/> on the ground: steel trestles every
    /// <paramref name="spacing"/> m (two posts and a cross-beam whose underside is <paramref name="height"/> m up,
    /// braced in their own plane only, so every bay between them is open to fly through under the pipes) and a
    /// run of pipes side by side on top, one per colour. Gives the trestles' positions along the run.
    /// </summary>
    public List<Vector2> PipeRack(Vector2 from, Vector2 to, float height, float width, float spacing, Color steel, params Color[] pipes)
    {
        var run = to - from;
        var length = run.Length();
        var trestles = new List<Vector2>();
        if (length < 1f) return trestles;
        var dir = run / length;
        var across = new Vector2(-dir.Y, dir.X);
        var count = Math.Max(1, (int)MathF.Round(length / spacing));
        const float post = 0.35f, beam = 0.4f;
        Vector3 On(Vector2 p, float up) => new(p.X, up, p.Y);
        for (var i = 0; i <= count; i++)
        {
            var c = from + run * (i / (float)count);
            trestles.Add(c);
            var g = GroundAt(c.X, c.Y);
            var l = c - across * (width / 2f);
            var r = c + across * (width / 2f);
            Girder(On(l, g - 0.3f), On(l, g + height + beam), post, steel);
            Girder(On(r, g - 0.3f), On(r, g + height + beam), post, steel);
            Girder(On(l, g + height + beam / 2f), On(r, g + height + beam / 2f), beam, steel);
            // Knee braces in the trestle's plane.
            Girder(On(l, g + height - 1.2f), On(l + across * 1.2f, g + height), 0.16f, steel, solid: false);
            Girder(On(r, g + height - 1.2f), On(r - across * 1.2f, g + height), 0.16f, steel, solid: false);
        }
        var top = GroundAt(from.X, from.Y) + height + beam;
        var n = Math.Max(1, pipes.Length);
        var pitch = (width - 0.6f) / n;
        for (var k = 0; k < pipes.Length; k++)
        {
            var radius = MathF.Min(0.45f, pitch * 0.42f) * (k % 2 == 0 ? 1f : 0.7f);
            var offset = across * (-width / 2f + 0.3f + pitch * (k + 0.5f));
            Pipe(On(from + offset, top + radius), On(to + offset, top + radius), radius, pipes[k]);
        }
        // Two light stringers tie the trestles at the top.
        foreach (var side in new[] { -1f, 1f })
        {
            var o = across * (side * width / 2f);
            Girder(On(from + o, top + 0.1f), On(to + o, top + 0.1f), 0.16f, steel, solid: false);
        }
        return trestles;
    }

    /// <summary>
    /// A gantry crane standing over rails: its bridge spans <paramref name="span"/> m across its heading at
    /// <paramref name="height"/> m, carried by a frame of two legs at each end (<paramref name="legSpread"/> m apart
    /// along the rails); a trolley with a hanging hook block <paramref name="trolley"/> m along the bridge from its
    /// middle, the driver's cab under one end and a turning cable reel on one leg. Open beneath the bridge.
    /// </summary>
    public Rotator GantryCrane(Vector3 foot, float yaw, float span, float height, float legSpread, Color paint, float trolley = 0f, float hookDrop = 6f)
    {
        var r = Rotation3.Euler(0f, yaw, 0f);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), r);
        const float leg = 0.9f, girder = 1.6f;
        var half = span / 2f;
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * half;
            // Rails along the ground, the bogies on them and the sill beam joining the legs' feet.
            Box(P(x, 0.06f, 0f), new Vector3(0.3f, 0.12f, legSpread + 40f), DarkMetal, r, solid: false);
            foreach (var z in new[] { -legSpread / 2f, legSpread / 2f })
            {
                Box(P(x, 0.6f, z), new Vector3(1.2f, 1.2f, 3.2f), DarkMetal, r);
                Girder(P(x, 1.2f, z), P(x, height - girder / 2f, z * 0.35f), leg, paint);
            }
            Box(P(x, 1.6f, 0f), new Vector3(0.8f, 0.8f, legSpread), paint * 0.9f, r);
            Box(P(x, height * 0.55f, 0f), new Vector3(0.5f, 0.5f, legSpread * 0.7f), paint * 0.9f, r, solid: false);
        }
        // The bridge: two box girders and a walkway between them, out past the legs.
        foreach (var z in new[] { -1.6f, 1.6f })
            Box(P(0f, height, z), new Vector3(span + 6f, girder, 1f), paint, r);
        Box(P(0f, height + girder / 2f - 0.1f, 0f), new Vector3(span + 6f, 0.2f, 2.2f), DarkMetal, r, solid: false);
        // The trolley on the girders, its cables and the hook block.
        var t = Math.Clamp(trolley, -half + 4f, half - 4f);
        Box(P(t, height + girder / 2f + 1.1f, 0f), new Vector3(4.5f, 2.2f, 4.6f), paint * 1.08f, r);
        Box(P(t, height + girder / 2f + 2.3f, 0f), new Vector3(2.5f, 0.3f, 2.5f), DarkMetal, r, solid: false);
        foreach (var dx in new[] { -0.5f, 0.5f })
            Box(P(t + dx, height - hookDrop / 2f, 0f), new Vector3(0.05f, hookDrop, 0.05f), DarkMetal, r, solid: false);
        Box(P(t, height - hookDrop - 0.5f, 0f), new Vector3(1.6f, 1f, 0.8f), new Color(0.95f, 0.75f, 0.1f), r);
        Box(P(t, height - hookDrop - 1.4f, 0f), new Vector3(0.3f, 0.8f, 0.3f), DarkMetal, r);
        // The cab under one end of the bridge, glazed on the side facing the yard.
        var cab = half - 3f;
        Box(P(cab, height - girder / 2f - 1.4f, 0f), new Vector3(2.6f, 2.6f, 2.6f), paint * 0.95f, r);
        Box(P(cab - 1.32f, height - girder / 2f - 1.2f, 0f), new Vector3(0.06f, 1.4f, 2.2f), WindowBlue, r, solid: false);
        // A cable reel on the first leg frame, turning as if the crane were on the move.
        var reelAt = P(-half - 1.2f, 4f, 0f);
        Box(P(-half - 0.7f, 4f, 0f), new Vector3(1f, 0.5f, 0.5f), DarkMetal, r, solid: false);
        return Rotor(reelAt, yaw - 90f, 6, 1.5f, 0.35f, paint * 0.8f, 40f);
    }

    /// <summary>A roof ventilator: a round housing on <paramref name="roofPoint"/> with a fan turning flat inside it.</summary>
    public Rotator RoofFan(Vector3 roofPoint, float radius, Color housing, Color blades, float degreesPerSecond = 160f)
    {
        Cylinder(roofPoint, radius + 0.15f, 0.9f, housing);
        Cylinder(roofPoint + new Vector3(0f, 0.9f, 0f), radius + 0.25f, 0.12f, housing * 0.85f, solid: false);
        var fan = Rotor(roofPoint + new Vector3(0f, 1.02f, 0f), 0f, 5, radius * 0.9f, radius * 0.32f, blades, degreesPerSecond);
        // Lying flat: the rotor's own axis points up.
        fan.Transform.Rotation = Rotation3.Euler(-90f, 0f, 0f);
        return fan;
    }

    /// <summary>
    /// A factory chimney standing on <paramref name="foot"/>: a round tower narrowing from <paramref name="baseRadius"/>
    /// to <paramref name="topRadius"/>, with red and white bands near the top and a dark rim.
    /// </summary>
    public void Chimney(Vector3 foot, float height, float baseRadius, float topRadius, Color body, Color band)
    {
        float RadiusAt(float y) => baseRadius + (topRadius - baseRadius) * (y / height);
        var banded = height * 0.78f;
        RoundTower(foot, baseRadius, RadiusAt(banded), banded, body, 14);
        for (var i = 0; i < 4; i++)
        {
            var y0 = banded + (height - banded) * i / 4f;
            var y1 = banded + (height - banded) * (i + 1) / 4f;
            RoundTower(foot + new Vector3(0f, y0, 0f), RadiusAt(y0), RadiusAt(y1), y1 - y0, i % 2 == 0 ? band : Palette.PoleWhite, 14);
        }
        RoundTower(foot + new Vector3(0f, height, 0f), topRadius + 0.15f, topRadius + 0.15f, 0.8f, DarkMetal, 14);
    }

    /// <summary>The rotation that turns the up axis onto <paramref name="direction"/> (a unit vector).</summary>
    private static Quaternion TurnUpTo(Vector3 direction)
    {
        var dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
