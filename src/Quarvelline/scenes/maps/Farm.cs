/*
 * Builds one map by computing its ground from a formula and then placing props on it. HeightAt is
 * the shared source of height: the terrain, the gate positions, the start placement and the
 * bridge's banks rest on it, so moving a hill or levelled pad moves what stands there too. The two
 * tracks are planned when the object is constructed, from static data alone, while Describe later
 * fills the MapBuilder with terrain, water and then props. Several props use YardLevel or
 * MaizeLevel directly instead of sampling the ground, which holds only while they stay inside the
 * pads that HeightAt flattens.
 */
using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;
using Quarvelline.Scenes.Kit;

namespace Quarvelline.Scenes.Maps;

/// <summary>
/// The farm "farm": rolling hills of fields in strips round a farmyard with a red barn open at both ends, grain
/// silos, a water tower and a tunnel greenhouse; a windmill with turning sails on the hill to the north-east, a
/// centre-pivot irrigation boom over a round maize field to the south-east, and a stream with a footbridge
/// winding across the south past a pond.
/// </summary>
public sealed class Farm : MapScene
{
    public const string MapId = "farm";

    public const float WaterLevel = 1f;
    /// <summary>
    /// Ground positions are kept as Vector2, so the Y component of Yard, Mill, Pivot, Pond and the
    /// two centres is world z, not height.
    /// </summary>
    public static readonly Vector2 Yard = new(-20f, 30f);
    /// <summary>
    /// HeightAt gives this height within 60 m of Yard. The barn's gables, trim and hay are placed
    /// from it directly, so they must stay inside that circle.
    /// </summary>
    public const float YardLevel = 9.5f;
    public static readonly Vector2 Mill = new(115f, 115f);
    /// <summary>The sails face south, over the slope the fields track climbs.</summary>
    public const float MillFacing = 180f, MillTower = 12f, SailLength = 9f;
    public static readonly Vector2 Pivot = new(60f, -115f);
    /// <summary>
    /// HeightAt flattens the ground to MaizeLevel out to MaizeRadius + 6 = 56 m and blends back to
    /// the hills by 70 m. BoomHeight is measured up from MaizeLevel, which puts the boom at y =
    /// 14.5.
    /// </summary>
    public const float MaizeRadius = 50f, MaizeLevel = 7f, MaizeHeight = 2.3f, BoomHeight = 7.5f;
    public static readonly Vector2 Pond = new(-85f, -80f);
    public static readonly Vector2 BarnCenter = new(-40f, 30f);
    public static readonly Vector2 GreenhouseCenter = new(20f, 8f);
    public const float GreenhouseLength = 40f, GreenhouseRadius = 5f;
    public const float BridgeX = 40f;

    public override string Id => MapId;
    public override string Title => "Ферма";
    public override string Description => "Холмы с полями: красный амбар со сквозными воротами, силосные башни, водонапорная башня, мельница на холме, теплица-тоннель, поливальная ферма над кукурузой, ручей с мостиком и пруд.";
    public override AmbientKind Ambience => AmbientKind.Farm;
    /// <summary>
    /// The plans are built once per instance by the initialiser. They need only static fields and
    /// HeightAt, so they do not depend on Describe having run.
    /// </summary>
    public override IReadOnlyList<TrackPlan> Tracks { get; } = [ThroughTheBarn(), FieldsAndWindmill()];

    public override MapLook Look { get; } = new()
    {
        SkyTop = new Color(0.3f, 0.53f, 0.86f),
        SkyHorizon = new Color(0.8f, 0.86f, 0.9f),
        SkyGround = new Color(0.56f, 0.6f, 0.5f),
        FogStart = 80f,
        FogEnd = 380f,
        Ambient = new Color(0.5f, 0.52f, 0.56f),
        SunAngles = new Vector3(48f, 25f, 0f),
        SunColor = new Color(1f, 0.94f, 0.82f),
        SunIntensity = 1.08f,
    };

    /// <summary>
    /// Hands over to the static HeightAt, so that the static track and prop methods can use the
    /// same formula without an instance.
    /// </summary>
    public override float GroundAt(float x, float z) => HeightAt(x, z);

    /// <summary>The stream's middle line: its z at a given x.</summary>
    public static float StreamZ(float x) => -45f + 10f * MathF.Sin(x * 0.018f);

    /// <summary>Ground height: rolling hills, the windmill's hill, the levelled yard and maize field, the stream's
    /// valley and the pond's hollow.</summary>
    public static float HeightAt(float x, float z)
    {
        // The three waves add at most 4.5 + 2.5 + 1.2 = 8.2 m either way, so the bare hills lie
        // between -0.2 and 16.2 m before the later steps reshape them.
        var h = 8f + 4.5f * MathF.Sin(x * 0.017f + 0.6f) * MathF.Cos(z * 0.014f - 0.3f) + 2.5f * MathF.Sin((x - z) * 0.011f + 1.1f)
            + 1.2f * MathF.Sin(x * 0.05f) * MathF.Sin(z * 0.043f);
        // Distance in units of 55 m for a bell-shaped hill: 16 m is added at the centre and 16/e,
        // about 5.9 m, at 55 m out.
        var mill = Vector2.Distance(new Vector2(x, z), Mill) / 55f;
        h += 16f * MathF.Exp(-mill * mill);
        // The pads come after the hills so that they override them, and before the stream so that
        // the valley can still cut into their edges. They do not disturb each other: the centres
        // are about 166 m apart and the blends reach only 85 + 70 = 155 m.
        h = Level(h, x, z, Yard, YardLevel, 60f, 85f);
        h = Level(h, x, z, Pivot, MaizeLevel, MaizeRadius + 6f, MaizeRadius + 20f);

        // The valley with the stream's channel in its floor.
        var floor = WaterLevel + 0.9f;
        // Measured along z rather than square to the stream, which is close enough because the
        // stream's slope never exceeds 10 * 0.018 = 0.18.
        var across = MathF.Abs(z - StreamZ(x));
        // Clamping to the floor first keeps the valley at 1.9 m or higher, so the wide water sheet
        // at 1 m stays hidden under the ground outside the channel and the pond's hollow.
        h = floor + (MathF.Max(h, floor) - floor) * Heights.Smooth(6f, 30f, across);
        // The bed lies 0.7 m under the water at the middle and climbs to the valley floor at 4.5
        // m. The ground is still exactly at floor height there, since the valley sides start only
        // at 6 m, so the two shapes join without a step.
        if (across < 4.5f) h = WaterLevel - 0.7f + (h - WaterLevel + 0.7f) * Heights.Smooth(2f, 4.5f, across);

        // The hollow goes last because it must cut through whatever lies there, the stream's
        // valley included. Its bed is 1.2 m under the water, and beyond 40 m the height passes
        // through unchanged.
        var pond = Vector2.Distance(new Vector2(x, z), Pond);
        return WaterLevel - 1.2f + (h - WaterLevel + 1.2f) * Heights.Smooth(10f, 40f, pond);
    }

    /// <summary>
    /// Scales the difference from the target level: a factor of 0 gives the level itself within the
    /// flat radius, and 1 leaves h as it was from the blend radius outward. Keep flat below blend.
    /// </summary>
    private static float Level(float h, float x, float z, Vector2 center, float level, float flat, float blend)
        => level + (h - level) * Heights.Smooth(flat, blend, Vector2.Distance(new Vector2(x, z), center));


    /// <summary>
    /// The plot formula in GroundColor steps through this table by 3 and by 5. Keep the length free
    /// of both factors, or neighbouring plots start to repeat a colour.
    /// </summary>
    private static readonly Color[] Crops =
    [
        new(0.84f, 0.74f, 0.38f), new(0.46f, 0.64f, 0.28f), new(0.52f, 0.4f, 0.27f), new(0.4f, 0.58f, 0.3f),
        new(0.88f, 0.8f, 0.28f), new(0.58f, 0.68f, 0.32f), new(0.72f, 0.6f, 0.34f),
    ];

    /// <summary>
    /// Starts from the crop pattern and paints over it in order, so a later area wins where two
    /// overlap: yard, maize, mill hill, stream, pond, then steep ground.
    /// </summary>
    private static Color GroundColor(Vector3 p, float slope)
    {
        var grass = new Color(0.4f, 0.6f, 0.3f);
        var noise = 0.96f + 0.05f * MathF.Sin(p.X * 0.43f + p.Z * 0.29f) * MathF.Sin(p.Z * 0.31f - p.X * 0.17f);
        var flat = new Vector2(p.X, p.Z);
        Color c;
        // Fields in strips running a little off east-west, cut into plots by headlands every 90 m.
        var u = p.X * 0.94f + p.Z * 0.34f;
        // u and v are the position turned by about 20 degrees, u running along the strips and v
        // across them.
        var v = -p.X * 0.34f + p.Z * 0.94f;
        // Floor rather than a plain cast, because a cast rounds towards zero and would make the
        // strip around v = 0 twice as wide.
        var strip = (int)MathF.Floor(v / 22f);
        var plot = (int)MathF.Floor(u / 90f);
        // One strip over moves the index by 3 and one plot over by 5, so with seven crops
        // adjoining plots differ, diagonals too. At the origin 70 % 7 = 0 picks the first crop.
        // The 70 is a multiple of seven, so it only lifts small negative sums above zero, and the
        // uint cast keeps the index valid for lower ones.
        c = Crops[(int)((uint)(strip * 3 + plot * 5 + 70) % Crops.Length)];
        // Furrows across each strip.
        c *= 0.94f + 0.06f * MathF.Sin(u * 1.6f);
        // Slightly inside the 60 m flat pad, so the bare yard colour ends before the ground begins
        // to slope.
        if (Vector2.Distance(flat, Yard) < 58f) c = new Color(0.6f, 0.56f, 0.46f);
        if (Vector2.Distance(flat, Pivot) < MaizeRadius + 1f) c = new Color(0.32f, 0.46f, 0.2f);
        var mill = Vector2.Distance(flat, Mill);
        if (mill < 70f) c = Color.Lerp(grass, c, Heights.Smooth(45f, 70f, mill));
        var stream = MathF.Abs(p.Z - StreamZ(p.X));
        // Ground less than 0.3 m above the water turns to mud and the rest of the valley to meadow
        // green. The full colour holds to 14 m and fades into the fields by 24 m, where the test
        // stops applying, so no edge shows.
        if (stream < 24f) c = Color.Lerp(p.Y < WaterLevel + 0.3f ? new Color(0.42f, 0.38f, 0.3f) : new Color(0.34f, 0.56f, 0.26f), c, Heights.Smooth(14f, 24f, stream));
        var pond = Vector2.Distance(flat, Pond);
        if (pond < 26f) c = Color.Lerp(new Color(0.36f, 0.55f, 0.27f), c, Heights.Smooth(18f, 26f, pond));
        // Earth begins to show at slope 0.3 and covers fully from about 0.63, since (0.63 - 0.3) *
        // 3 is roughly 1.
        c = Color.Lerp(c, new Color(0.5f, 0.44f, 0.32f), Math.Clamp((slope - 0.3f) * 3f, 0f, 1f));
        // Alpha is set last so that the ground stays opaque whatever the colour arithmetic did to
        // it.
        return (c * noise) with { A = 1f };
    }

    // ---- tracks ----

    private static GatePlan At(float x, float z, float bottom = 1.31f) => new(new Vector3(x, HeightAt(x, z), z), 0f) { Bottom = bottom };

    /// <summary>A gate on taller legs, its opening's middle at <paramref name="centre"/> m.</summary>
    private static GatePlan AtHeight(float x, float z, float centre)
    {
        // The opening's middle is foot + Bottom + half the height, so Bottom is solved from that.
        // The 1.31 minimum matches the default in At, so a centre too close to the ground yields
        // an ordinary gate, not a sunken one.
        var gate = At(x, z);
        return gate with { Bottom = MathF.Max(1.31f, centre - gate.Height / 2f - gate.Foot.Y) };
    }

    /// <summary>From the west through the barn's open doors, across the yard, down the greenhouse tunnel, over the stream and back west.</summary>
    private static TrackPlan ThroughTheBarn()
    {
        // The barn runs along x from -53 to -27, so the second gate stands in its middle. The
        // tunnel spans z from 28 down to -12, with one gate inside at z = 12. The gate at z = -26
        // keeps its opening at 11.7 m, near the tunnel's level, although the ground there is
        // already falling to the stream.
        var gates = GateCourse.Through(
            At(-68f, BarnCenter.Y), At(BarnCenter.X, BarnCenter.Y), At(-8f, 33f), At(16f, 48f),
            At(GreenhouseCenter.X, 12f, 1f), AtHeight(GreenhouseCenter.X, -26f, YardLevel + 2.2f), At(12f, -52f), At(-22f, -64f),
            At(-56f, -50f), At(-80f, -22f));
        return new TrackPlan("barn", "Через амбар", TrackPlan.StartBehind(gates[0], 20f, HeightAt), gates)
        {
            Style = new GateStyle { Frame = new Color(0.15f, 0.72f, 1f), First = new Color(1f, 0.88f, 0.1f) },
        };
    }

    /// <summary>
    /// Over the fields from the south-west, under the irrigation boom, across the stream and up the windmill's hill
    /// to finish past its sails: in front of them, below their lowest sweep and beyond their tips.
    /// </summary>
    private static TrackPlan FieldsAndWindmill()
    {
        // The gate under the boom opens 2.8 m above the ground, at 9.8 m, clear of the solid maize
        // top at 8.9 m and under the lower boom rail at 13.6 m. The last two gates stand 13 m and
        // 15 m to either side of the mill, outside the 9 m sails.
        var gates = GateCourse.Through(
            At(0f, -86f, 2.6f), At(Pivot.X, BoomCrossing, 2.8f), At(105f, -70f, 2.6f),
            At(140f, -12f), At(140f, 70f), At(140f, 88f), At(Mill.X + 13f, Mill.Y - 15f), At(Mill.X - 15f, Mill.Y - 15f));
        return new TrackPlan("fields", "Поля и мельница", TrackPlan.StartBehind(gates[0], 20f, HeightAt), gates)
        {
            Style = new GateStyle { Frame = new Color(1f, 0.3f, 0.66f), First = new Color(0.35f, 1f, 0.35f) },
        };
    }

    /// <summary>Where the fields track passes under the boom: halfway between its second and third towers.</summary>
    public const float BoomCrossing = -83.75f;

    // ---- the map ----

    protected override void Describe(MapBuilder map)
    {
        map.MergeFlatGround = true;
        map.CoarseDistantGround = true;
        // The ring beyond the play area lies in the haze: coarser cells than the kit's will do there.
        map.Terrain(400f, 5f, GroundColor, farCell: 24f);
        map.PlayArea = new WorldBox(new Vector3(0f, 60f, 0f), new Vector3(400f, 150f, 400f));
        var water = new Color(0.24f, 0.46f, 0.56f, 0.78f);
        // The sheet covers z from -65 to -25, while the stream's middle swings between -55 and
        // -35, so the channel stays inside it with room to spare.
        map.Water(new Vector2(0f, -45f), new Vector2(880f, 40f), WaterLevel, water);
        // Centred at -83.5 with a depth of 37, this sheet ends at z = -65, exactly where the
        // stream's begins. Overlapping them would show a darker band, because the water is
        // translucent.
        map.Water(new Vector2(Pond.X, -83.5f), new Vector2(44f, 37f), WaterLevel, water);

        Barn(map);
        Silos(map);
        WaterTower(map);
        Greenhouse(map);
        Farmhouse(map);
        Windmill(map);
        Irrigation(map);
        Footbridge(map);
        Pasture(map);
        Trees(map);
        Bales(map);

        map.Spawn("1", new SpawnPlan(map.OnGround(-12f, 8f, 0.25f), 0f));
        map.Flyover(new(-110f, 20f, 0f), new(-45f, 30f, 12f), new(22f, 18f, 0f), new(60f, 26f, 60f), new(90f, 36f, 86f),
            new(150f, 32f, 60f), new(135f, 20f, -20f), new(60f, 19f, -84f), new(0f, 14f, -45f), new(-85f, 14f, -78f),
            new(-125f, 20f, -30f));
        map.PreviewView(new Vector3(-85f, 28f, -62f), new Vector3(-5f, 9f, 70f));
    }

    private static void Barn(MapBuilder map)
    {
        var red = new Color(0.72f, 0.16f, 0.12f);
        map.Barn(BarnCenter, new Vector3(14f, 8f, 26f), 90f, new Opening(6f, 5.5f), red, new Color(0.3f, 0.3f, 0.32f));
        // The gable ends closed under the roof, above the doors.
        var top = YardLevel + 8f;
        // The triangles are built in world coordinates, hence the identity matrix below. They sit
        // 0.1 m inside the barn's ends, which lie 13 m from its centre.
        var gable = new MeshBuilder { CurrentColor = Color.White };
        foreach (var end in new[] { -12.9f, 12.9f })
        {
            var x = BarnCenter.X + end;
            // The peak is 14 * 0.35 = 4.9 m above the wall top. Change it together with the barn's
            // width or the roof's pitch, or the triangle will no longer meet the roof.
            Vector3 a = new(x, top, BarnCenter.Y - 7f), b = new(x, top + 14f * 0.35f, BarnCenter.Y), c = new(x, top, BarnCenter.Y + 7f);
            gable.Triangle(a, b, c);
            // The same triangle wound the other way, so the gable is visible from inside the barn
            // as well as outside.
            gable.Triangle(c, b, a);
        }
        map.Mesh(gable.ToMesh("Barn Gables"), Matrix4x4.Identity, red * 0.92f);
        // White trim round both doorways.
        foreach (var end in new[] { -13.2f, 13.2f })
        {
            var x = BarnCenter.X + end;
            var y = YardLevel;
            // The trim frames the 6 by 5.5 m opening: the lintel's underside is at 5.5 m and the
            // posts' inner faces are 3 m from the centre line. A change to the Opening must be
            // repeated here.
            map.Box(new Vector3(x, y + 5.65f, BarnCenter.Y), new Vector3(0.12f, 0.3f, 6.6f), Color.White, 0f, solid: false);
            map.Box(new Vector3(x, y + 2.75f, BarnCenter.Y - 3.15f), new Vector3(0.12f, 5.5f, 0.3f), Color.White, 0f, solid: false);
            map.Box(new Vector3(x, y + 2.75f, BarnCenter.Y + 3.15f), new Vector3(0.12f, 5.5f, 0.3f), Color.White, 0f, solid: false);
        }
        // Hay inside along the walls.
        using (map.Detail(0.6f))
            for (var i = 0; i < 4; i++)
            {
                // The hay reaches in to 4.7 m from the centre line, leaving the full 3 m on either
                // side of the doorway's middle clear.
                map.Box(new Vector3(BarnCenter.X - 9f + i * 6f, YardLevel + 0.6f, BarnCenter.Y + 5.4f), new Vector3(2.4f, 1.2f, 1.4f), new Color(0.86f, 0.74f, 0.4f), 0f, solid: false);
                map.Box(new Vector3(BarnCenter.X - 9f + i * 6f, YardLevel + 0.6f, BarnCenter.Y - 5.4f), new Vector3(2.4f, 1.2f, 1.4f), new Color(0.82f, 0.7f, 0.36f), 0f, solid: false);
            }
    }

    private static void Silos(MapBuilder map)
    {
        var metal = new Color(0.78f, 0.8f, 0.82f);
        foreach (var x in new[] { -44f, -36f, -28f })
        {
            // Sunk 0.3 m so no gap shows at the base; the extra 0.3 in the 18.3 m height makes up
            // for it.
            var foot = map.OnGround(x, 52f, -0.3f);
            map.Cylinder(foot, 3f, 18.3f, metal);
            foreach (var ring in new[] { 6f, 12f })
                map.Cylinder(foot + new Vector3(0f, ring, 0f), 3.05f, 0.25f, metal * 0.88f, solid: false);
            map.Cone(foot + new Vector3(0f, 18.3f, 0f), 3.15f, 2.6f, metal * 0.9f, solid: true);
        }
    }

    private static void WaterTower(MapBuilder map)
    {
        var foot = map.OnGround(-70f, 60f, -0.3f);
        var legs = MapBuilder.DarkMetal;
        foreach (var (dx, dz) in new[] { (-2.4f, -2.4f), (2.4f, -2.4f), (-2.4f, 2.4f), (2.4f, 2.4f) })
            map.Box(foot + new Vector3(dx, 8.15f, dz), new Vector3(0.3f, 16.3f, 0.3f), legs);
        // Gives braces at 4, 8 and 12 m. The strict comparison leaves out 16, where the tank
        // begins just above at 16.3 m.
        for (var y = 4f; y < 16f; y += 4f)
        {
            map.Box(foot + new Vector3(0f, y, -2.4f), new Vector3(4.8f, 0.12f, 0.12f), legs, 0f, solid: false);
            map.Box(foot + new Vector3(0f, y, 2.4f), new Vector3(4.8f, 0.12f, 0.12f), legs, 0f, solid: false);
            map.Box(foot + new Vector3(-2.4f, y, 0f), new Vector3(0.12f, 0.12f, 4.8f), legs, 0f, solid: false);
            map.Box(foot + new Vector3(2.4f, y, 0f), new Vector3(0.12f, 0.12f, 4.8f), legs, 0f, solid: false);
        }
        map.Cylinder(foot + new Vector3(0f, 16.3f, 0f), 3.5f, 5f, new Color(0.7f, 0.78f, 0.82f));
        map.Cone(foot + new Vector3(0f, 21.3f, 0f), 3.7f, 1.8f, new Color(0.5f, 0.56f, 0.6f), solid: true);
    }

    private static void Greenhouse(MapBuilder map)
    {
        var foot = map.OnGround(GreenhouseCenter.X, GreenhouseCenter.Y, 0f);
        map.Tunnel(foot, 0f, GreenhouseLength, GreenhouseRadius, new Color(0.86f, 0.94f, 0.92f, 0.38f), new Color(0.9f, 0.92f, 0.92f));
        var tuftShape = new MeshBuilder { CurrentColor = Color.White };
        var top = new Vector3(0f, 1f, 0f);
        var rim = new[] { new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0f, 0.5f), new Vector3(-0.5f, 0f, 0f), new Vector3(0f, 0f, -0.5f) };
        // Four sides and no base, which is enough because the open underside rests on the bed. The
        // modulo joins the last side to the first.
        for (var c = 0; c < 4; c++) tuftShape.Triangle(rim[c], top, rim[(c + 1) % 4]);
        var tuft = tuftShape.ToMesh("Seedling");
        // Two planting beds with the path between them.
        foreach (var dx in new[] { -3f, 3f })
        {
            // The beds' inner edges are 2.35 m from the middle, leaving a 4.7 m wide path for the
            // track.
            map.Box(foot + new Vector3(dx, 0.2f, 0f), new Vector3(1.3f, 0.4f, GreenhouseLength - 3f), new Color(0.42f, 0.3f, 0.2f), 0f, solid: false);
            // Seedlings as low four-sided tufts: dozens of them, each a handful of faces.
            using (map.Detail(0.5f))
                for (var z = -GreenhouseLength / 2f + 2.5f; z < GreenhouseLength / 2f - 2f; z += 1.5f)
                    map.Mesh(tuft, Matrix4x4.CreateScale(0.9f, 0.55f, 0.9f) * Matrix4x4.CreateRotationY(z) * Matrix4x4.CreateTranslation(foot + new Vector3(dx, 0.4f, z)),
                        new Color(0.3f, 0.6f + 0.05f * MathF.Sin(z), 0.25f));
        }
    }

    private static void Farmhouse(MapBuilder map)
    {
        map.Building(new Vector2(5f, 70f), new Vector3(11f, 6.4f, 9f), new Color(0.95f, 0.9f, 0.78f), 0f, RoofKind.Gable, new Color(0.5f, 0.26f, 0.2f));
        map.Building(new Vector2(-62f, 8f), new Vector3(9f, 4f, 14f), new Color(0.6f, 0.58f, 0.55f), 0f, RoofKind.Flat, MapBuilder.RoofGrey, windows: false);
        map.Fence(new Vector2(-8f, 62f), new Vector2(18f, 62f));
        // A tractor by the shed.
        var green = new Color(0.2f, 0.5f, 0.22f);
        var tyre = new Color(0.12f, 0.12f, 0.12f);
        var t = map.OnGround(-50f, -2f);
        map.Box(t + new Vector3(0f, 1.3f, 0f), new Vector3(1.6f, 1f, 3.2f), green);
        map.Box(t + new Vector3(0f, 2.2f, -0.7f), new Vector3(1.4f, 1.3f, 1.4f), green * 0.9f);
        map.Box(t + new Vector3(0f, 2.3f, -0.1f), new Vector3(1.3f, 0.9f, 0.06f), MapBuilder.WindowBlue, 0f, solid: false);
        foreach (var side in new[] { -1f, 1f })
        {
            map.Box(t + new Vector3(side * 1.05f, 0.8f, -0.9f), new Vector3(0.5f, 1.6f, 1.6f), tyre);
            map.Box(t + new Vector3(side * 0.95f, 0.5f, 1.2f), new Vector3(0.35f, 1f, 1f), tyre);
        }
    }

    private static void Windmill(MapBuilder map)
    {
        var foot = map.OnGround(Mill.X, Mill.Y, -0.4f);
        var tower = new MeshBuilder { CurrentColor = Color.White };
        tower.AddFrustum(new Vector3(0f, MillTower / 2f, 0f), 3.4f, 2.3f, MillTower, 10);
        map.Mesh(tower.ToMesh("Windmill Tower"), Matrix4x4.CreateTranslation(foot), new Color(0.9f, 0.88f, 0.82f));
        map.SolidBox(foot + new Vector3(0f, MillTower / 2f, 0f), new Vector3(4.4f, MillTower, 4.4f), Quaternion.Identity);
        map.Cone(foot + new Vector3(0f, MillTower, 0f), 2.8f, 3.2f, new Color(0.35f, 0.25f, 0.2f), solid: true);
        var facing = Rotation3.Euler(0f, MillFacing, 0f);
        map.Box(foot + Vector3.Transform(new Vector3(0f, 1.3f, 3.15f), facing), new Vector3(1.3f, 2.4f, 0.2f), new Color(0.35f, 0.25f, 0.2f), facing, solid: false);
        // The 180 degree facing turns the +z offset towards -z, so the hub ends up 2.6 m south of
        // the tower's axis and 13.2 m above the foot. With 9 m sails the lowest sweep is 4.2 m
        // above the foot.
        var hub = foot + new Vector3(0f, MillTower + 1.2f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 2.6f), facing);
        map.Box(foot + new Vector3(0f, MillTower + 1.2f, 0f) + Vector3.Transform(new Vector3(0f, 0f, 1.4f), facing), new Vector3(0.5f, 0.5f, 2.6f), MapBuilder.DarkMetal, facing, solid: false);
        map.Rotor(hub, MillFacing, 4, SailLength, 1.7f, new Color(0.92f, 0.9f, 0.84f), 24f);
    }

    private static void Irrigation(MapBuilder map)
    {
        // Maize in rows inside the circle, solid as one canopy a pilot skims over.
        var greens = new[] { new Color(0.3f, 0.5f, 0.18f), new Color(0.36f, 0.56f, 0.2f), new Color(0.28f, 0.46f, 0.16f) };
        // Each plant a three-sided spike: the field is a thousand of them, and every corner costs. Beyond the near
        // distance a sparser field of larger spikes stands in for it.
        var plant = new MeshBuilder { CurrentColor = Color.White };
        var tip = new Vector3(0f, 1f, 0f);
        var corners = new[] { new Vector3(0.5f, 0f, 0f), new Vector3(-0.25f, 0f, 0.43f), new Vector3(-0.25f, 0f, -0.43f) };
        for (var c = 0; c < 3; c++) plant.Triangle(corners[c], tip, corners[(c + 1) % 3]);
        var spike = plant.ToMesh("Maize Plant");
        // Both passes share one mesh. Doubling the spacing leaves about a quarter of the plants,
        // and the width grows from 1.5 to 2.8 so that the thinner field still looks filled.
        using (map.Near()) MaizeRows(map, spike, 2.5f, 1.5f, greens);
        using (map.Far()) MaizeRows(map, spike, 5f, 2.8f, greens);
        // Nine slabs, each 100 / 9 = 11.1 m deep, approximate the circle, each as long as the
        // chord at its middle: 95 m for k = 0 and about 43 m for k = 4. The Max only matters if k
        // is widened, as k = 5 would put a negative number under the root.
        for (var k = -4; k <= 4; k++)
        {
            var z = k * MaizeRadius / 4.5f;
            var half = MathF.Sqrt(MathF.Max(0f, MaizeRadius * MaizeRadius - z * z));
            map.SolidBox(new Vector3(Pivot.X, MaizeLevel + MaizeHeight / 2f - 0.2f, Pivot.Y + z), new Vector3(half * 2f * 0.95f, MaizeHeight - 0.4f, MaizeRadius / 4.5f), Quaternion.Identity);
        }

        // The pivot at the centre and the boom reaching north over the maize on wheeled A-frames.
        var metal = new Color(0.72f, 0.74f, 0.76f);
        var top = MaizeLevel + BoomHeight;
        map.Box(new Vector3(Pivot.X, (MaizeLevel + top) / 2f, Pivot.Y), new Vector3(1.2f, top - MaizeLevel + 0.6f, 1.2f), metal);
        var length = MaizeRadius;
        map.Box(new Vector3(Pivot.X, top, Pivot.Y + length / 2f), new Vector3(0.35f, 0.35f, length), metal);
        map.Box(new Vector3(Pivot.X, top - 0.9f, Pivot.Y + length / 2f), new Vector3(0.12f, 0.12f, length), metal);
        for (var z = 3f; z < length; z += 3f)
        {
            map.Box(new Vector3(Pivot.X, top - 0.45f, Pivot.Y + z), new Vector3(0.08f, 0.9f, 0.08f), metal, 0f, solid: false);
            using (map.Detail(0.7f))
                map.Box(new Vector3(Pivot.X, top - 2.2f, Pivot.Y + z + 1.5f), new Vector3(0.04f, 2.6f, 0.04f), MapBuilder.DarkMetal, 0f, solid: false);
        }
        // Towers stand at a quarter, half, three quarters and the full length of the boom, at z =
        // -102.5, -90, -77.5 and -65. BoomCrossing is a literal worked out from these, so moving
        // the pivot or changing the radius or tower count means updating it.
        for (var span = 1; span <= 4; span++)
        {
            var z = Pivot.Y + length * span / 4f;
            foreach (var side in new[] { -1f, 1f })
            {
                // Tilting by 15 degrees towards the boom brings the two leg tops almost together
                // and sets their feet near the wheels at 2.2 m.
                var leg = Rotation3.Euler(0f, 0f, side * 15f);
                map.Box(new Vector3(Pivot.X + side * 1.1f, (MaizeLevel + top) / 2f, z), new Vector3(0.2f, top - MaizeLevel, 0.2f), metal, leg);
                map.Box(new Vector3(Pivot.X + side * 2.2f, MaizeLevel + 0.6f, z), new Vector3(0.5f, 1.2f, 1.2f), MapBuilder.DarkMetal);
            }
        }
    }

    private static void MaizeRows(MapBuilder map, Mesh spike, float spacing, float width, Color[] greens)
    {
        var i = 0;
        for (var x = -MaizeRadius; x <= MaizeRadius; x += spacing)
        for (var z = -MaizeRadius; z <= MaizeRadius; z += spacing)
        {
            // Stops 1 m short of the field's edge. The skip comes before the counter, so the
            // greens cycle over planted spikes only.
            if (x * x + z * z > (MaizeRadius - 1f) * (MaizeRadius - 1f)) continue;
            i++;
            var h = MaizeHeight - 0.2f + 0.3f * MapBuilder.Hash(x, z);
            // Rows are scaled, then turned, then moved, so the turn is about the plant's own axis.
            // Swapping the Hash arguments gives a turn separate from the height, and 2.1 radians
            // is about 120 degrees, after which a three-sided spike looks the same again.
            var at = Matrix4x4.CreateScale(width, h, width) * Matrix4x4.CreateRotationY(MapBuilder.Hash(z, x) * 2.1f) * Matrix4x4.CreateTranslation(Pivot.X + x, MaizeLevel - 0.1f, Pivot.Y + z);
            map.Mesh(spike, at, greens[i % greens.Length]);
        }
    }

    private static void Footbridge(MapBuilder map)
    {
        var z0 = StreamZ(BridgeX) - 8.5f;
        var z1 = StreamZ(BridgeX) + 8.5f;
        var mid = (z0 + z1) / 2f;
        var deck = WaterLevel + 1.7f;
        var wood = MapBuilder.Wood;
        // A flat middle over the water and a ramp down to each bank.
        map.Box(new Vector3(BridgeX, deck, mid), new Vector3(2.2f, 0.2f, 7f), wood);
        foreach (var side in new[] { -1f, 1f })
        {
            var end = side < 0 ? z0 : z1;
            var bank = HeightAt(BridgeX, end) + 0.1f;
            var from = new Vector3(BridgeX, deck, mid + side * 3.5f);
            var to = new Vector3(BridgeX, bank, end);
            var run = to - from;
            // Rotation3.Euler takes degrees. The slope is measured the same way for both ramps and
            // the sign then flipped by side: a 0.5 m drop over 5 m gives about +5.7 degrees for
            // the northern ramp and -5.7 for the southern, so both fall away from the deck.
            var pitch = MathF.Atan2(run.Y, MathF.Abs(run.Z)) * 180f / MathF.PI * -side;
            map.Box((from + to) / 2f, new Vector3(2.2f, 0.2f, run.Length()), wood, Rotation3.Euler(pitch, 0f, 0f));
            map.Box(new Vector3(BridgeX, (WaterLevel - 0.6f + deck) / 2f, mid + side * 3.4f), new Vector3(0.3f, deck - WaterLevel + 0.6f, 0.3f), wood * 0.8f);
        }
        foreach (var dx in new[] { -1.05f, 1.05f })
        {
            map.Box(new Vector3(BridgeX + dx, deck + 0.95f, mid), new Vector3(0.08f, 0.08f, 7f), wood);
            // Five posts, 1.75 m apart. The limit is 3.6 rather than 3.5 so that rounding in the
            // sum cannot drop the last one.
            for (var z = mid - 3.5f; z <= mid + 3.6f; z += 1.75f)
                map.Box(new Vector3(BridgeX + dx, deck + 0.5f, z), new Vector3(0.08f, 0.9f, 0.08f), wood, 0f, solid: false);
        }
        // Reeds round the pond.
        using (map.Detail(0.7f))
            for (var k = 0; k < 28; k++)
            {
                // 27 steps of 0.23 radians reach 6.21, just short of a full turn, so the reeds
                // close the ring without doubling up.
                var a = k * 0.23f;
                var r = 12.5f + 1.5f * MathF.Sin(k * 1.7f);
                map.Cone(map.OnGround(Pond.X + MathF.Cos(a * 1f) * r, Pond.Y + MathF.Sin(a * 1f) * r, -0.2f), 0.35f, 1.6f, new Color(0.45f, 0.55f, 0.25f));
            }
    }

    private static void Pasture(MapBuilder map)
    {
        var corners = new[] { new Vector2(-135f, 62f), new Vector2(-92f, 62f), new Vector2(-92f, 102f), new Vector2(-135f, 102f) };
        for (var k = 0; k < 4; k++) map.Fence(corners[k], corners[(k + 1) % 4]);
        // The fixed seed gives the same herd on every build. Positions and turns come from one
        // sequence, so an extra draw inside the loop would move the animals that follow.
        var rng = new Random(216);
        using (map.Detail(0.7f))
            for (var c = 0; c < 7; c++)
            {
                // The ranges keep the animals' centres at least 6 m from the fence, whose corners
                // are set separately above.
                var x = -128f + rng.NextSingle() * 30f;
                var z = 68f + rng.NextSingle() * 28f;
                var yaw = rng.NextSingle() * 360f;
                var r = Rotation3.Euler(0f, yaw, 0f);
                var foot = map.OnGround(x, z);
                // Turns a point in the animal's own frame into world space, so the parts stay
                // together at any yaw. The boxes need the same rotation passed along with it.
                Vector3 P(float px, float py, float pz) => foot + Vector3.Transform(new Vector3(px, py, pz), r);
                map.Box(P(0f, 1.05f, 0f), new Vector3(0.7f, 0.75f, 1.7f), new Color(0.95f, 0.94f, 0.9f), r, solid: false);
                map.Box(P(0.2f, 1.15f, 0.2f), new Vector3(0.36f, 0.6f, 0.7f), new Color(0.12f, 0.12f, 0.12f), r, solid: false);
                map.Box(P(0f, 1.25f, 1.05f), new Vector3(0.4f, 0.42f, 0.55f), new Color(0.95f, 0.94f, 0.9f), r, solid: false);
                foreach (var (lx, lz) in new[] { (-0.25f, -0.65f), (0.25f, -0.65f), (-0.25f, 0.65f), (0.25f, 0.65f) })
                    map.Box(P(lx, 0.35f, lz), new Vector3(0.14f, 0.7f, 0.14f), new Color(0.9f, 0.88f, 0.84f), r, solid: false);
            }
    }

    private static void Trees(MapBuilder map)
    {
        // A windbreak of spruces along the north, oaks along the field edges, birches by the stream.
        for (var x = -170f; x <= 40f; x += 9f)
            map.Tree(TreeSpecies.Spruce, x, 150f + 4f * MathF.Sin(x * 0.1f));
        for (var x = -180f; x <= 180f; x += 26f)
            if (MathF.Abs(x - Pivot.X) > MaizeRadius + 8f) map.Tree(TreeSpecies.Oak, x, -172f + 5f * MathF.Sin(x));
        foreach (var z in new[] { -150f, -100f, -20f, 40f, 90f, 130f })
        {
            map.Tree(TreeSpecies.Oak, -172f, z);
            map.Tree(TreeSpecies.Oak, 178f, z + 13f);
        }
        foreach (var x in new[] { -160f, -135f, -112f, -75f, 70f, 88f, 150f, 172f })
        {
            map.Tree(TreeSpecies.Birch, x, StreamZ(x) + 8f);
            // Taking StreamZ at the shifted x keeps the second birch 8 m from the middle line too,
            // on the opposite bank and clear of the 4.5 m channel.
            map.Tree(TreeSpecies.Birch, x + 9f, StreamZ(x + 9f) - 8f);
        }
        foreach (var (x, z) in new[] { (-2f, 78f), (26f, 80f), (-58f, 84f), (-14f, 54f) })
            map.Tree(TreeSpecies.Oak, x, z);
        for (var k = 0; k < 40; k++)
        {
            // Two unequal steps wrapped at 360 scatter the bushes over -180 to 180 without a
            // random generator: k = 1 lands at (-132.7, -150.1), and k = 8 has already wrapped in
            // x to -161.6.
            var x = -180f + (k * 47.3f) % 360f;
            var z = -180f + (k * 29.9f) % 360f;
            map.Bush(x, z, 1.6f, 0.6f);
        }
    }

    private static void Bales(MapBuilder map)
    {
        var straw = new Color(0.86f, 0.76f, 0.44f);
        using (map.Detail(0.65f))
        {
            foreach (var (x, z) in new[] { (-110f, -125f), (-104f, -128f), (-98f, -122f), (150f, -100f), (156f, -96f), (-140f, 130f), (-146f, 124f), (-22f, 64f), (-18f, 66f) })
                map.Cylinder(map.OnGround(x, z, -0.1f), 0.75f, 1.3f, straw, solid: false);
        }
    }
}
