using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;
using Quarvelline.Scenes.Kit;

namespace Quarvelline.Scenes.Maps;

/// <summary>
/// The industrial zone "industrial": a levelled works site in a ring of low hills. A skate park with a bowl, a mini
/// ramp and a funbox in the south-west; two hangars open at both ends in a row to the north-west; a container yard
/// under a gantry crane to the north-east; a pipe rack on trestles running east-west across the site to the boiler
/// house, and a tall banded chimney beside it in the south-east.
/// </summary>
public sealed class IndustrialZone : MapScene
{
    public const string MapId = "industrial";

    /// <summary>Edge of the levelled site, where the hills begin to rise.</summary>
    public const float SiteEdge = 150f;

    // The skate park: a bowl, a funbox and a mini ramp of two quarter pipes facing each other along x.
    public static readonly Vector2 BowlCenter = new(-85f, -50f);
    public const float BowlRadius = 9f, BowlDepth = 2.6f, BowlDeck = 1.6f;
    public static readonly Vector2 Funbox = new(-58f, -50f);
    public const float FunboxHeight = 1.2f, FunboxTop = 6f, FunboxRamp = 3f;
    public const float MiniRampZ = -80f, MiniRampWest = -68f, MiniRampEast = -56f, MiniRampHeight = 2.6f, MiniRampDeck = 3f;

    // Two hangars in a row along x, doors at both ends.
    public static readonly Vector2[] Hangars = [new(-52f, 40f), new(-12f, 40f)];
    public static readonly Vector3 HangarSize = new(24f, 9f, 32f);
    public const float DoorWidth = 10f, DoorHeight = 7f;

    // The container yard: two blocks of stacks either side of an aisle along x at AisleZ, the crane over both.
    public const float AisleZ = 40f, AisleWidth = 10f, YardWest = 32f, YardEast = 118f;
    public static readonly Vector2 Crane = new(75f, AisleZ);
    public const float CraneSpan = 44f, CraneHeight = 18f;

    // The pipe rack along z = RackZ, with a branch south to the boiler house.
    public const float RackZ = -12f, RackWest = -28f, RackEast = 132f, RackHeight = 6.5f, RackSpacing = 10f;
    public static readonly Vector2 BoilerHouse = new(132f, -58f);
    public static readonly Vector2 ChimneyFoot = new(106f, -72f);
    public const float ChimneyHeight = 72f;

    public override string Id => MapId;
    public override string Title => "Промзона";
    public override string Description => "Скейт-парк с чашей и рампами, сквозные ангары, контейнерный двор под козловым краном, эстакада труб и дымовая труба.";
    public override AmbientKind Ambience => AmbientKind.Industrial;
    public override IReadOnlyList<TrackPlan> Tracks { get; } = [SkatePark(), Warehouses()];

    /// <summary>A hazy afternoon: a washed-out amber horizon under a grey-blue sky, low warm sun.</summary>
    public override MapLook Look { get; } = new()
    {
        SkyTop = new Color(0.46f, 0.53f, 0.63f),
        SkyHorizon = new Color(0.86f, 0.78f, 0.64f),
        SkyGround = new Color(0.52f, 0.48f, 0.42f),
        Fog = new Color(0.8f, 0.74f, 0.63f),
        FogStart = 50f,
        FogEnd = 320f,
        FogDistanceScale = 0.9f,
        Ambient = new Color(0.55f, 0.52f, 0.5f),
        SunAngles = new Vector3(34f, 215f, 0f),
        SunColor = new Color(1f, 0.86f, 0.68f),
        SunIntensity = 1.05f,
    };

    public override float GroundAt(float x, float z) => HeightAt(x, z);

    /// <summary>Ground height: the site is level; beyond its edge the ground rises into low hills.</summary>
    public static float HeightAt(float x, float z)
    {
        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        if (edge <= SiteEdge) return 0f;
        var hills = 9f + 5f * MathF.Sin(x * 0.021f + 0.7f) * MathF.Cos(z * 0.017f) + 3f * MathF.Sin((x + z) * 0.013f);
        return Heights.Smooth(SiteEdge, SiteEdge + 60f, edge) * hills;
    }

    private static bool Inside(Vector3 p, float x0, float x1, float z0, float z1) => p.X >= x0 && p.X <= x1 && p.Z >= z0 && p.Z <= z1;

    private static Color GroundColor(Vector3 p, float slope)
    {
        // On the level site the shading and the gravel patches go by 16 m slabs, so a level slab draws as two
        // triangles instead of thirty-two.
        var q = p.Y > 0.5f ? p : new Vector3(MathF.Floor(p.X / 16f) * 16f + 8f, p.Y, MathF.Floor(p.Z / 16f) * 16f + 8f);
        var noise = 0.95f + 0.06f * MathF.Sin(q.X * 0.37f + q.Z * 0.23f) * MathF.Sin(q.Z * 0.41f - q.X * 0.19f);
        Color c;
        if (p.Y > 0.5f)
            c = Color.Lerp(new Color(0.56f, 0.55f, 0.38f), new Color(0.5f, 0.46f, 0.36f), Math.Clamp(slope * 2f, 0f, 1f));
        else if (Inside(p, -106f, -34f, -92f, -20f))
            c = new Color(0.64f, 0.65f, 0.66f);
        else if (MathF.Abs(p.Z + 2f) < 5f || MathF.Abs(p.X - 20f) < 5f)
            c = new Color(0.3f, 0.3f, 0.32f);
        else if (Inside(p, 26f, 132f, 8f, 74f))
            c = new Color(0.58f, 0.56f, 0.52f) * ((((int)MathF.Floor(p.X / 8f) + (int)MathF.Floor(p.Z / 8f)) & 1) == 0 ? 1f : 0.95f);
        else if (Inside(p, -84f, 12f, 22f, 58f))
            c = new Color(0.52f, 0.51f, 0.49f);
        else if (Inside(p, 86f, 156f, -96f, -22f) || MathF.Abs(p.Z - RackZ) < 4f)
            c = new Color(0.5f, 0.47f, 0.42f);
        else
        {
            // Dry weedy ground with gravel patches.
            var patch = MathF.Sin(q.X * 0.05f + 1.3f) * MathF.Sin(q.Z * 0.043f - 0.4f);
            c = patch > 0.3f ? new Color(0.5f, 0.5f, 0.36f) : new Color(0.56f, 0.53f, 0.47f);
        }
        return (c * noise) with { A = 1f };
    }

    // ---- tracks ----

    private static GatePlan At(float x, float z, float standOn = 0f) => new(new Vector3(x, HeightAt(x, z) + standOn, z), 0f);

    /// <summary>
    /// Round the skate park: over the funbox, across the bowl from lip to lip, down the mini ramp from deck to deck,
    /// past the kickers and over the bowl again from north to south.
    /// </summary>
    private static TrackPlan SkatePark()
    {
        var lip = BowlRadius + BowlDeck / 2f;
        var gates = GateCourse.Through(
            At(-32f, -50f), At(Funbox.X, Funbox.Y, FunboxHeight),
            At(BowlCenter.X + lip, BowlCenter.Y, BowlDepth), At(BowlCenter.X - lip, BowlCenter.Y, BowlDepth),
            At(-100f, -74f),
            At(MiniRampWest - MiniRampHeight - MiniRampDeck / 2f, MiniRampZ, MiniRampHeight), At((MiniRampWest + MiniRampEast) / 2f, MiniRampZ),
            At(MiniRampEast + MiniRampHeight + MiniRampDeck / 2f, MiniRampZ, MiniRampHeight),
            At(-35f, -66f), At(-40f, -34f), At(-66f, -28f),
            At(BowlCenter.X, BowlCenter.Y + lip, BowlDepth), At(BowlCenter.X, BowlCenter.Y - lip, BowlDepth));
        return new TrackPlan("skatepark", "Скейт-парк", TrackPlan.StartBehind(gates[0], 20f, HeightAt), gates)
        {
            Style = new GateStyle { Frame = new Color(1f, 0.28f, 0.78f), First = new Color(0.2f, 0.95f, 1f) },
        };
    }

    /// <summary>
    /// Straight through both hangars, down the container yard's aisle between the stacks and under the crane, then
    /// round and under the pipe rack to the boiler house.
    /// </summary>
    private static TrackPlan Warehouses()
    {
        var gates = GateCourse.Through(
            At(-76f, AisleZ), At(Hangars[0].X, Hangars[0].Y), At(Hangars[1].X, Hangars[1].Y),
            At(42f, AisleZ), At(Crane.X, AisleZ), At(124f, AisleZ), At(138f, 16f),
            At(RackBay(117f), RackZ), At(95f, -36f));
        // Out of the aisle straight, whatever the turn after it: the stacks stand close either side.
        gates[5] = gates[5] with { Yaw = 90f };
        return new TrackPlan("warehouses", "Склады", TrackPlan.StartBehind(gates[0], 20f, HeightAt), gates)
        {
            Style = new GateStyle { Frame = new Color(0.62f, 1f, 0.12f), First = new Color(1f, 0.9f, 0.15f) },
        };
    }

    /// <summary>The middle of the pipe rack's bay nearest to <paramref name="x"/>, halfway between two trestles.</summary>
    private static float RackBay(float x) => RackWest + RackSpacing * (MathF.Floor((x - RackWest) / RackSpacing) + 0.5f);

    // ---- the map ----

    protected override void Describe(MapBuilder map)
    {
        map.MergeFlatGround = true;
        map.CoarseDistantGround = true;
        map.Terrain(400f, 4f, GroundColor);
        map.PlayArea = new WorldBox(new Vector3(0f, 60f, 0f), new Vector3(380f, 150f, 380f));

        SkateParkArea(map);
        HangarRow(map);
        ContainerYard(map);
        PipeRackAndPlant(map);
        Surroundings(map);

        map.Spawn("1", new SpawnPlan(map.OnGround(-20f, 8f, 0.25f), 90f));
        map.Flyover(new(-112f, 14f, -20f), new(-85f, 10f, -50f), new(-62f, 10f, -84f), new(-20f, 16f, -52f), new(40f, 20f, -42f),
            new(84f, 30f, -92f), new(146f, 26f, -30f), new(140f, 18f, 40f), new(110f, 12f, 40f), new(45f, 10f, 40f),
            new(20f, 5f, 43.5f), new(-12f, 4f, 43.5f), new(-52f, 4f, 43.5f), new(-92f, 8f, 40f));
        map.PreviewView(new Vector3(-132f, 36f, -118f), new Vector3(10f, 8f, 10f));
    }

    private static readonly Color Concrete = new(0.74f, 0.72f, 0.68f);

    private static void SkateParkArea(MapBuilder map)
    {
        // The paving, a slab with straight edges over the level ground.
        map.Box(map.OnGround(-70f, -56f, 0f), new Vector3(80f, 0.06f, 80f), new Color(0.64f, 0.65f, 0.66f), 0f, solid: false);
        map.Bowl(map.OnGround(BowlCenter.X, BowlCenter.Y), BowlRadius, BowlDepth, BowlDeck, Concrete);
        // The funbox: a ramp up from the east, a flat top, a ramp down to the west.
        map.Profile(map.OnGround(Funbox.X + FunboxRamp + FunboxTop / 2f, Funbox.Y), -90f, 7f,
            [new(0f, 0f), new(FunboxRamp, FunboxHeight), new(FunboxRamp + FunboxTop, FunboxHeight), new(2f * FunboxRamp + FunboxTop, 0f)], Concrete * 0.96f);
        // The mini ramp: two quarter pipes facing each other over a flat bottom.
        map.QuarterPipe(map.OnGround(MiniRampWest, MiniRampZ), -90f, 10f, MiniRampHeight, MiniRampDeck, new Color(0.62f, 0.5f, 0.36f));
        map.QuarterPipe(map.OnGround(MiniRampEast, MiniRampZ), 90f, 10f, MiniRampHeight, MiniRampDeck, new Color(0.62f, 0.5f, 0.36f));
        // Kickers and a ledge with a rail.
        map.Profile(map.OnGround(-52f, -36f), 0f, 3f, [new(0f, 0f), new(2.6f, 0.9f)], Concrete * 0.9f);
        map.Profile(map.OnGround(-28f, -40f), 180f, 3f, [new(0f, 0f), new(2.6f, 0.9f)], Concrete * 0.9f);
        map.Box(map.OnGround(-60f, -64f, 0.3f), new Vector3(8f, 0.6f, 1.2f), Concrete * 0.85f);
        map.Pipe(map.OnGround(-46f, -58f, 0.7f), map.OnGround(-46f, -46f, 0.7f), 0.05f, MapBuilder.Metal, solid: false);
        foreach (var z in new[] { -58f, -52f, -46f })
            map.Box(map.OnGround(-46f, z, 0.35f), new Vector3(0.08f, 0.7f, 0.08f), MapBuilder.DarkMetal, 0f, solid: false);

        // Graffiti walls along the west and south edges, a fence, lamps and benches.
        // Kept clear of the gates' colours, so the gates still stand out against them.
        var paint = new[] { new Color(0.92f, 0.52f, 0.14f), new Color(0.26f, 0.34f, 0.78f), new Color(0.95f, 0.8f, 0.2f), new Color(0.78f, 0.2f, 0.18f) };
        for (var i = 0; i < 6; i++)
        {
            var z = -90f + i * 12f;
            map.Box(map.OnGround(-112f, z, 1.3f), new Vector3(0.4f, 2.6f, 11f), Concrete * 0.8f);
            map.Box(map.OnGround(-111.75f, z + 1f, 1.3f), new Vector3(0.1f, 1.6f, 6f), paint[i % paint.Length], 0f, solid: false);
        }
        map.Fence(new Vector2(-108f, -100f), new Vector2(-30f, -100f), 2f, MapBuilder.Metal);
        foreach (var (x, z) in new[] { (-106f, -30f), (-106f, -66f), (-70f, -96f), (-40f, -96f), (-30f, -24f), (-92f, -20f) })
            map.Lamp(x, z, 6f, x < -90f ? 90f : 0f);
        map.Bench(-100f, -24f, 180f);
        map.Bench(-76f, -22f, 180f);
        // A shelter by the entrance.
        map.Box(map.OnGround(-52f, -20f, 2.6f), new Vector3(6f, 0.2f, 3f), MapBuilder.RoofGrey);
        foreach (var x in new[] { -54.8f, -49.2f })
            map.Box(map.OnGround(x, -20f, 1.25f), new Vector3(0.15f, 2.5f, 0.15f), MapBuilder.DarkMetal);
    }

    private static void HangarRow(MapBuilder map)
    {
        var walls = new[] { new Color(0.62f, 0.66f, 0.7f), new Color(0.72f, 0.62f, 0.46f) };
        for (var i = 0; i < Hangars.Length; i++)
        {
            var c = Hangars[i];
            map.Hangar(c, HangarSize, 90f, new Opening(DoorWidth, DoorHeight), walls[i], new Color(0.36f, 0.38f, 0.4f));
            var roof = map.GroundAt(c.X, c.Y) + HangarSize.Y + 0.5f;
            map.RoofFan(new Vector3(c.X - 7f, roof, c.Y - 5f), 1.1f, MapBuilder.Metal, MapBuilder.DarkMetal);
            map.RoofFan(new Vector3(c.X + 7f, roof, c.Y + 5f), 1.1f, MapBuilder.Metal, MapBuilder.DarkMetal, 190f);
            // Yellow and black stripes round each door, a lamp over it.
            foreach (var end in new[] { -1f, 1f })
            {
                var x = c.X + end * (HangarSize.Z / 2f + 0.05f);
                map.Box(new Vector3(x, DoorHeight + 0.45f, c.Y), new Vector3(0.1f, 0.35f, DoorWidth + 0.7f), new Color(0.95f, 0.78f, 0.1f), 0f, solid: false);
                foreach (var side in new[] { -1f, 1f })
                    map.Box(new Vector3(x, DoorHeight / 2f + 0.3f, c.Y + side * (DoorWidth / 2f + 0.2f)), new Vector3(0.1f, DoorHeight, 0.35f), new Color(0.95f, 0.78f, 0.1f), 0f, solid: false);
                map.GlowBox(new Vector3(x + end * 0.3f, DoorHeight + 1.2f, c.Y), new Vector3(0.5f, 0.25f, 1.2f), MapBuilder.LampLight, 0.8f, Quaternion.Identity, solid: false);
            }
            // Pallets and crates along the inside walls, clear of the way through.
            using (map.Detail(0.6f))
                for (var k = 0; k < 4; k++)
                {
                    var x = c.X - 12f + k * 8f;
                    map.Box(map.OnGround(x, c.Y - 10f, 0.6f), new Vector3(2.4f, 1.2f, 1.6f), MapBuilder.Wood, 0f, solid: false);
                    map.Box(map.OnGround(x + 2f, c.Y + 10f, 0.8f), new Vector3(1.6f, 1.6f, 1.6f), MapBuilder.Wood * 0.85f, 0f, solid: false);
                }
        }
        // Loose containers on the apron, and a forklift.
        map.Container(map.OnGround(-40f, 60f), 90f, new Color(0.2f, 0.4f, 0.6f));
        map.Container(map.OnGround(-24f, 62f), 90f, new Color(0.65f, 0.25f, 0.18f));
        var forklift = map.OnGround(4f, 26f);
        map.Box(forklift + new Vector3(0f, 0.8f, 0f), new Vector3(1.2f, 1.2f, 2.2f), new Color(0.95f, 0.7f, 0.1f));
        map.Box(forklift + new Vector3(0f, 1.9f, 0.4f), new Vector3(1.1f, 0.1f, 1.2f), MapBuilder.DarkMetal, 0f, solid: false);
        map.Box(forklift + new Vector3(0f, 1.3f, 1.3f), new Vector3(0.9f, 2.6f, 0.15f), MapBuilder.DarkMetal);
    }

    private static readonly Color[] ContainerColors =
    [
        new(0.66f, 0.22f, 0.16f), new(0.18f, 0.36f, 0.6f), new(0.16f, 0.5f, 0.48f), new(0.82f, 0.5f, 0.16f),
        new(0.55f, 0.56f, 0.56f), new(0.22f, 0.42f, 0.22f), new(0.86f, 0.86f, 0.82f), new(0.5f, 0.24f, 0.4f),
    ];

    private static void ContainerYard(MapBuilder map)
    {
        // Five rows of stacks each side of the aisle, one to three high.
        const float pitchZ = 2.64f, pitchX = 6.4f;
        var columns = (int)((YardEast - YardWest) / pitchX);
        foreach (var side in new[] { -1f, 1f })
            for (var row = 0; row < 5; row++)
            {
                var z = AisleZ + side * (AisleWidth / 2f + 1.22f + row * pitchZ);
                for (var col = 0; col <= columns; col++)
                {
                    var x = YardWest + col * pitchX;
                    var v = MapBuilder.Hash(x, z);
                    // A gap now and then, a little higher towards the middle of each block.
                    if (v < 0.08f) continue;
                    var high = 1 + (int)(v * 2.6f + (row is 1 or 2 ? 0.5f : 0f));
                    for (var level = 0; level < Math.Min(3, high); level++)
                    {
                        var color = ContainerColors[(int)(MapBuilder.Hash(x + level * 7f, z - level * 3f) * ContainerColors.Length) % ContainerColors.Length];
                        map.Container(new Vector3(x, map.GroundAt(x, z) + level * 2.6f, z), 90f, color);
                    }
                }
            }
        var crane = map.OnGround(Crane.X, Crane.Y);
        map.GantryCrane(crane, 90f, CraneSpan, CraneHeight, 10f, new Color(0.92f, 0.62f, 0.12f), trolley: 10f);
        // Floodlight masts at the yard's corners.
        foreach (var (x, z) in new[] { (YardWest - 6f, 16f), (YardWest - 6f, 64f), (YardEast + 6f, 16f), (YardEast + 6f, 64f) })
        {
            map.Pole(x, z, 16f, 0.25f, MapBuilder.Metal);
            map.GlowBox(map.OnGround(x, z, 16.2f), new Vector3(2f, 0.5f, 0.5f), MapBuilder.LampLight, 0.8f, Quaternion.Identity, solid: false);
        }
    }

    private static void PipeRackAndPlant(MapBuilder map)
    {
        var steel = new Color(0.4f, 0.42f, 0.44f);
        Color[] pipes = [new(0.72f, 0.72f, 0.7f), new(0.62f, 0.3f, 0.2f), new(0.85f, 0.8f, 0.55f), new(0.3f, 0.45f, 0.6f)];
        map.PipeRack(new Vector2(RackWest, RackZ), new Vector2(RackEast, RackZ), RackHeight, 4f, RackSpacing, steel, pipes);
        map.PipeRack(new Vector2(RackEast, RackZ - 6f), new Vector2(RackEast, -44f), RackHeight, 4f, RackSpacing, steel, pipes);

        // The boiler house the rack feeds, and the chimney beside it.
        map.Building(BoilerHouse, new Vector3(26f, 16f, 22f), new Color(0.6f, 0.36f, 0.28f), 0f, RoofKind.Flat, MapBuilder.RoofGrey, 4f);
        map.RoofFan(map.OnGround(BoilerHouse.X - 6f, BoilerHouse.Y, 16.5f), 1.4f, MapBuilder.Metal, MapBuilder.DarkMetal);
        map.RoofFan(map.OnGround(BoilerHouse.X + 6f, BoilerHouse.Y + 4f, 16.5f), 1.4f, MapBuilder.Metal, MapBuilder.DarkMetal, 130f);
        map.Chimney(map.OnGround(ChimneyFoot.X, ChimneyFoot.Y, -0.3f), ChimneyHeight, 4.2f, 2.4f, new Color(0.62f, 0.5f, 0.44f), new Color(0.78f, 0.2f, 0.16f));
        map.Pipe(map.OnGround(ChimneyFoot.X + 3f, ChimneyFoot.Y + 2f, 6f), map.OnGround(BoilerHouse.X - 13f, BoilerHouse.Y - 6f, 6f), 0.9f, new Color(0.5f, 0.48f, 0.46f));
        // Storage tanks south of the rack.
        foreach (var (x, z, r) in new[] { (40f, -110f, 8f), (64f, -112f, 7f), (16f, -114f, 6f) })
        {
            map.Cylinder(map.OnGround(x, z, -0.2f), r, 11f, new Color(0.82f, 0.82f, 0.8f));
            map.Cone(map.OnGround(x, z, 10.8f), r + 0.1f, 1.6f, new Color(0.7f, 0.7f, 0.68f), solid: true);
        }
    }

    private static void Surroundings(MapBuilder map)
    {
        // Factory halls along the north and the west, warehouses along the east.
        var halls = new[] { new Color(0.66f, 0.6f, 0.52f), new Color(0.55f, 0.58f, 0.6f), new Color(0.7f, 0.66f, 0.6f), new Color(0.5f, 0.44f, 0.4f) };
        for (var i = 0; i < 7; i++)
        {
            var x = -120f + i * 40f;
            var h = 10f + 6f * MapBuilder.Hash(x, 120f);
            map.Building(new Vector2(x, 122f), new Vector3(32f, h, 26f), halls[i % halls.Length], 0f, RoofKind.Flat, MapBuilder.RoofGrey, 5f);
        }
        for (var i = 0; i < 5; i++)
        {
            var z = -100f + i * 42f;
            map.Building(new Vector2(168f, z), new Vector3(20f, 12f, 34f), halls[(i + 1) % halls.Length], 0f, RoofKind.Gable, new Color(0.4f, 0.42f, 0.44f), 6f);
            map.Building(new Vector2(-160f, z + 20f), new Vector3(22f, 9f + 4f * (i % 2), 30f), halls[(i + 2) % halls.Length], 0f, RoofKind.Flat, MapBuilder.RoofGrey, 4.5f);
        }
        // Power poles along the north-south road, lamps along the east-west one.
        for (var z = -130f; z <= 130f; z += 26f) map.PowerPole(26f, z, 90f);
        for (var x = -125f; x <= 150f; x += 30f)
            if (MathF.Abs(x - 20f) > 8f) map.Lamp(x, 4f, 6f, 180f);
        // A few birches and weeds where nothing is built.
        foreach (var (x, z) in new[] { (-140f, -130f), (-128f, -136f), (-150f, 60f), (0f, -80f), (8f, -70f), (-10f, 90f), (60f, 95f), (150f, 96f), (140f, -130f), (-60f, -130f) })
            map.Tree(TreeSpecies.Birch, x, z);
        for (var k = 0; k < 40; k++)
        {
            var x = -170f + (k * 53.7f) % 340f;
            var z = -170f + (k * 31.3f) % 340f;
            if (MathF.Abs(x) < 140f && MathF.Abs(z) < 100f) continue;
            map.Bush(x, z, 1.4f, 0.7f, new Color(0.42f, 0.46f, 0.26f));
        }
        map.Fence(new Vector2(-150f, 150f), new Vector2(150f, 150f), 2f, MapBuilder.Metal);

        // Dashed centre lines on both roads.
        using (map.Detail(0.4f))
        {
            for (var x = -146f; x <= 146f; x += 8f)
                if (MathF.Abs(x - 20f) > 6f) map.Box(new Vector3(x, 0.02f, -2f), new Vector3(3.5f, 0.04f, 0.2f), Palette.PoleWhite, 0f, solid: false);
            for (var z = -146f; z <= 146f; z += 8f)
                if (MathF.Abs(z + 2f) > 6f) map.Box(new Vector3(20f, 0.02f, z), new Vector3(0.2f, 0.04f, 3.5f), Palette.PoleWhite, 0f, solid: false);
        }
        // Container trucks waiting by the yard.
        Truck(map, new Vector2(10f, 72f), 0f, ContainerColors[1]);
        Truck(map, new Vector2(8f, 14f), 180f, ContainerColors[3]);
    }

    private static void Truck(MapBuilder map, Vector2 at, float yaw, Color load)
    {
        var r = Rotation3.Euler(0f, yaw, 0f);
        var foot = map.OnGround(at.X, at.Y);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), r);
        map.Box(P(0f, 0.9f, 0f), new Vector3(2.4f, 0.5f, 12f), MapBuilder.DarkMetal, r);
        map.Box(P(0f, 2f, 7.2f), new Vector3(2.4f, 2.6f, 2.2f), new Color(0.85f, 0.85f, 0.82f), r);
        map.Box(P(0f, 2.5f, 8.32f), new Vector3(2f, 1f, 0.06f), MapBuilder.WindowBlue, r, solid: false);
        map.Container(P(0f, 1.15f, -0.5f), yaw, load);
        foreach (var z in new[] { -4.5f, -3.2f, 2.5f, 7.2f })
            foreach (var side in new[] { -1f, 1f })
                map.Box(P(side * 1.05f, 0.5f, z), new Vector3(0.4f, 1f, 1f), new Color(0.12f, 0.12f, 0.12f), r, solid: false);
    }
}
