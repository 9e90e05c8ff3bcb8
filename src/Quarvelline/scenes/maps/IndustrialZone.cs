using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.Engine.Rendering;
using Quarvelline.Scenes.Kit;
using static Quarvelline.Scenes.Kit.TrackCourse;

namespace Quarvelline.Scenes.Maps;

/// <summary>
/// The industrial zone "industrial": a skate park with a bowl and ramps, two hangars open at both ends in a row, a
/// container yard under a gantry crane, a pipe rack on trestles, and a tall chimney over the works.
/// </summary>
public sealed class IndustrialZone : MapScene
{
    public const string MapId = "industrial";

    // The works stand on level ground; an earth bank and low hills close the view beyond.
    private const float SiteEdge = 200f;

    // The skate park: a concrete plaza in the south-west.
    private static readonly Vector2 PlazaMin = new(-155f, -128f), PlazaMax = new(-25f, -32f);
    private static readonly Vector2 Bowl = new(-106f, -68f);
    private const float BowlApothem = 7f, BowlDepth = 2.6f;
    private const float HalfPipeZ = -108f, HalfPipeFrom = -91f, HalfPipeTo = -65f;
    private static readonly Vector2 Funbox = new(-49f, -70f);

    // Two hangars in a row on one axis, doors at both ends.
    private const float HangarZ = 40f, HangarLength = 36f, HangarWidth = 24f, HangarHeight = 12f;
    private static readonly float[] HangarX = [-30f, 30f];

    // The pipe rack runs east-west on trestles; the container yard lies south-east under the crane.
    private const float RackZ = 0f, RackFrom = -30f, RackTo = 120f, RackHeight = 6f;
    private const float YardSouth = -96f, YardNorth = -24f;
    private static readonly float[] YardBlocks = [72f, 91f, 110f, 129f];
    private const float CraneZ = -60f, CraneWest = 64f, CraneEast = 146f, CraneHeight = 22f;

    private static readonly Vector3 ChimneyFoot = new(-40f, 0f, 124f);
    private const float ChimneyHeight = 92f;

    private static readonly Color Concrete = new(0.5f, 0.51f, 0.5f);
    private static readonly Color Asphalt = new(0.27f, 0.28f, 0.3f);
    private static readonly Color PlazaConcrete = new(0.6f, 0.61f, 0.6f);
    private static readonly Color Rust = new(0.6f, 0.33f, 0.2f);

    public override string Id => MapId;
    public override string Title => "Промзона";
    public override string Description => "Скейт-парк с чашей и рампами, сквозные ангары, контейнерный двор под козловым краном, эстакада труб и дымовая труба.";
    public override string Scene => "Industrial";
    public override AmbientKind Ambience => AmbientKind.Industrial;

    // A hazy, overcast late afternoon: a grey-blue sky over a dusty ochre horizon, a soft low sun.
    public override MapLook Look { get; } = new()
    {
        SkyTop = new Color(0.34f, 0.46f, 0.64f),
        SkyHorizon = new Color(0.84f, 0.74f, 0.6f),
        SkyGround = new Color(0.42f, 0.4f, 0.37f),
        FogStart = 50f,
        FogEnd = 260f,
        FogDistanceScale = 1f,
        Ambient = new Color(0.44f, 0.45f, 0.48f),
        SunAngles = new Vector3(36f, 205f, 0f),
        SunColor = new Color(1f, 0.84f, 0.64f),
        SunIntensity = 1.05f,
    };

    public override IReadOnlyList<TrackPlan> Tracks => Lines;

    // Lime gates over the grey concrete; hot pink ones among the coloured containers.
    private static readonly GateStyle SkateGates = new() { Frame = new Color(0.55f, 0.95f, 0.12f), First = new Color(1f, 0.92f, 0.2f) };
    private static readonly GateStyle YardGates = new() { Frame = new Color(1f, 0.2f, 0.6f), First = new Color(1f, 0.92f, 0.2f) };

    private static readonly IReadOnlyList<TrackPlan> Lines = [SkatePark(), Warehouses()];

    /// <summary>Round the skate plaza: over a kicker and the bowl, along the quarter pipes, down the half-pipe, over the funbox.</summary>
    private static TrackPlan SkatePark() => Along("skatepark", "Скейт-парк", new Vector3(-37f, 0.3f, -41.6f), SkateGates,
        Gate(new(-61f, 0f, -41.6f)),
        Gate(new(-87.6f, 0f, -51.2f), 2.4f),         // over the kicker
        Gate(new(Bowl.X, 0f, Bowl.Y), 3.2f),          // over the bowl, above its coping
        Gate(new(-130.8f, 0f, -77.6f), 2.4f),         // high enough to clear the bowl's back on the way
        Gate(new(-140.4f, 0f, -99.2f)),               // along the quarter pipes
        Gate(new(-123.6f, 0f, -118.4f)),
        Gate(new(-97f, 0f, HalfPipeZ)),               // into the half-pipe
        Gate(new(-78f, 0f, HalfPipeZ)),
        Gate(new(-57f, 0f, HalfPipeZ)),               // and out of it
        Gate(new(-39.6f, 0f, -92f)),
        Gate(new(Funbox.X, 1.2f, Funbox.Y)),          // on the funbox
        Gate(new(-70.8f, 0f, -58.4f)));

    /// <summary>Straight through both hangars, under the pipe rack, down a container aisle under the crane, and out.</summary>
    private static TrackPlan Warehouses() => Along("warehouses", "Склады", new Vector3(-82f, 0.3f, HangarZ), YardGates,
        Gate(new(-60f, 0f, HangarZ)),
        Gate(new(HangarX[0], 0f, HangarZ)),           // inside the first hangar
        Gate(new(0f, 0f, HangarZ)),
        Gate(new(HangarX[1], 0f, HangarZ)),           // inside the second
        Gate(new(66f, 0f, HangarZ)),
        Gate(new(85f, 0f, RackZ)),                    // under the pipe rack, between two trestles
        Gate(new(86.5f, 0f, -30f)),                   // down the aisle between the stacks
        Gate(new(86.5f, 0f, CraneZ)),                 // under the gantry crane
        Gate(new(86.5f, 0f, -98f)),
        Gate(new(66f, 0f, -114f)),
        Gate(new(30f, 0f, -104f)),
        Gate(new(0f, 0f, -80f)));

    /// <summary>Ground height: level works, an earth bank round the site and low hills beyond.</summary>
    public static float HeightAt(float x, float z)
    {
        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        if (edge < SiteEdge) return 0f;
        var bank = 7f * Smooth(SiteEdge, SiteEdge + 25f, edge);
        var hills = MathF.Max(0f, edge - SiteEdge - 40f) * 0.12f * (1f + 0.6f * MathF.Sin(x * 0.017f) * MathF.Cos(z * 0.021f));
        return bank + hills;
    }

    public override float GroundAt(float x, float z) => HeightAt(x, z);

    private static float Smooth(float from, float to, float v)
    {
        var t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    protected override void Describe(MapBuilder map)
    {
        map.Terrain(440f, 4f, GroundColor);
        map.PlayArea = new Quarvelline.Maps.WorldBox(new Vector3(0f, 45f, 0f), new Vector3(2f * SiteEdge, 110f, 2f * SiteEdge));

        SkateParkPlaza(map);
        Hangars(map);
        PipeRack(map);
        ContainerYard(map);
        GantryCrane(map);
        Chimney(map);
        Works(map);

        map.PreviewView(new Vector3(150f, 42f, -150f), new Vector3(-10f, 8f, 30f));
        // Low over the skate park, straight through both hangars, over the pipe rack, under the crane's girder,
        // then up round the chimney and back.
        map.Flyover(new(-100f, 10f, -86f), new(-128f, 9f, -20f), new(-96f, 5f, 38f), new(-30f, 5f, 40f), new(30f, 5f, 40f),
            new(80f, 7f, 36f), new(106f, 15f, 0f), new(105f, 16f, -60f), new(70f, 26f, -112f), new(0f, 38f, 40f),
            new(-10f, 50f, 124f), new(-40f, 55f, 154f), new(-72f, 50f, 124f), new(-96f, 34f, 60f), new(-120f, 16f, -40f));
    }

    private static Color GroundColor(Vector3 p, float slope)
    {
        var edge = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z));
        // Concrete slabs that differ a little each, asphalt lanes between the areas, scrub beyond the bank.
        var cellShade = 0.94f + 0.08f * MapBuilder.Hash(MathF.Floor(p.X / 8f), MathF.Floor(p.Z / 8f));
        Color c;
        if (edge > SiteEdge - 4f) c = Color.Lerp(new Color(0.5f, 0.48f, 0.36f), new Color(0.42f, 0.46f, 0.3f), Math.Clamp((edge - SiteEdge) / 40f, 0f, 1f));
        else if (p.X > PlazaMin.X && p.X < PlazaMax.X && p.Z > PlazaMin.Y && p.Z < PlazaMax.Y) c = PlazaConcrete;
        else if (MathF.Abs(p.Z - 16f) < 6f || MathF.Abs(p.X - 50f) < 6f || MathF.Abs(p.Z + 20f) < 4f && p.X > -20f) c = Asphalt;
        else c = Concrete;
        return (c * cellShade) with { A = 1f };
    }

    private static void SkateParkPlaza(MapBuilder map)
    {
        var concrete = new Color(0.78f, 0.77f, 0.74f);
        var blue = new Color(0.25f, 0.45f, 0.7f);
        // The raised bowl: eight quarter pipes round a level floor, their decks at the coping.
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f;
            var dir = new Vector2(MathF.Sin(a * MathF.PI / 180f), MathF.Cos(a * MathF.PI / 180f));
            var foot = Bowl + dir * BowlApothem;
            map.QuarterPipe(new Vector3(foot.X, 0f, foot.Y), 2f * (BowlApothem + BowlDepth) * MathF.Tan(MathF.PI / 8f), BowlDepth, a, i % 2 == 0 ? concrete : (concrete * 0.95f) with { A = 1f }, 1.4f);
        }
        map.RoundPad(new Vector3(Bowl.X, 0f, Bowl.Y), BowlApothem + 0.5f, 0.04f, blue);
        // The quarter pipes along the west side.
        for (var z = -112f; z < -70f; z += 12f)
            map.QuarterPipe(new Vector3(PlazaMin.X + 8f, 0f, z + 6f), 12f, 3.2f, -90f, concrete);
        // The half-pipe: two quarter pipes facing each other across a level floor.
        var mid = (HalfPipeFrom + HalfPipeTo) / 2f;
        var length = HalfPipeTo - HalfPipeFrom;
        map.QuarterPipe(new Vector3(mid, 0f, HalfPipeZ - 3f), length, 3f, 180f, concrete);
        map.QuarterPipe(new Vector3(mid, 0f, HalfPipeZ + 3f), length, 3f, 0f, concrete);
        // The funbox: a block with a ramp up each end.
        map.Box(new Vector3(Funbox.X, 0.6f, Funbox.Y), new Vector3(6f, 1.2f, 6f), concrete);
        map.Ramp(new Vector3(Funbox.X, 0f, Funbox.Y - 6f), 6f, 3f, 1.2f, 0f, concrete);
        map.Ramp(new Vector3(Funbox.X, 0f, Funbox.Y + 6f), 6f, 3f, 1.2f, 180f, concrete);
        // A kicker on the way to the bowl, a ledge and a rail.
        map.Ramp(new Vector3(-80.1f, 0f, -48.5f), 3f, 3f, 1f, -110f, new Color(0.75f, 0.45f, 0.2f));
        map.Box(new Vector3(-120f, 0.3f, -48f), new Vector3(8f, 0.6f, 1.2f), concrete);
        map.Pipe(new Vector3(-74f, 0.7f, -88f), new Vector3(-62f, 0.7f, -88f), 0.05f, new Color(0.8f, 0.2f, 0.2f));
        foreach (var x in new[] { -73f, -68f, -63f }) map.Box(new Vector3(x, 0.35f, -88f), new Vector3(0.08f, 0.7f, 0.08f), MapBuilder.DarkMetal);
        // Painted walls at the plaza's east edge, light masts, and benches to watch from.
        var paints = new[] { new Color(0.9f, 0.3f, 0.5f), new Color(0.2f, 0.7f, 0.8f), new Color(0.95f, 0.75f, 0.2f) };
        for (var i = 0; i < 3; i++)
            map.Box(new Vector3(PlazaMax.X - 2f, 1.5f, -120f + i * 8f), new Vector3(0.4f, 3f, 6f), paints[i]);
        foreach (var (x, z) in new[] { (-150f, -40f), (-30f, -124f), (-150f, -124f), (-92f, -36f) })
        {
            map.Pole(x, z, 12f, 0.2f, MapBuilder.DarkMetal);
            map.GlowBox(new Vector3(x, 12f, z), new Vector3(1.4f, 0.4f, 0.8f), MapBuilder.LampLight, 0.9f, Quaternion.Identity, solid: false);
        }
        for (var i = 0; i < 4; i++) map.Bench(-110f + i * 12f, -36f, 180f);
    }

    private static void Hangars(MapBuilder map)
    {
        var walls = new[] { new Color(0.55f, 0.62f, 0.68f), new Color(0.68f, 0.36f, 0.26f) };
        for (var i = 0; i < HangarX.Length; i++)
        {
            var x = HangarX[i];
            map.Hangar(new Vector2(x, HangarZ), new Vector3(HangarWidth, HangarHeight, HangarLength), 90f, new Opening(16f, 9f), walls[i], MapBuilder.RoofGrey);
            // Roof fans in their housings.
            foreach (var dz in new[] { -6f, 6f })
            {
                var hub = new Vector3(x, HangarHeight + 0.9f, HangarZ + dz);
                map.RoundTower(new Vector3(x, HangarHeight + 0.3f, HangarZ + dz), 2f, 2f, 0.8f, MapBuilder.Metal);
                map.Rotor(hub + new Vector3(0f, 0.2f, 0f), 0f, 4, 1.5f, 0.4f, MapBuilder.DarkMetal, 160f + i * 40f, pitch: -90f);
            }
            // A sign band over each door.
            foreach (var end in new[] { -1f, 1f })
                map.Box(new Vector3(x + end * (HangarLength / 2f + 0.2f), 10.4f, HangarZ), new Vector3(0.2f, 1.2f, 10f), new Color(0.95f, 0.8f, 0.2f), solid: false);
        }
        // Trucks parked by the hangars.
        using (map.Detail(0.5f))
            foreach (var (x, z, c) in new[] { (-20f, 62f, new Color(0.8f, 0.2f, 0.15f)), (20f, 64f, new Color(0.2f, 0.4f, 0.75f)), (40f, 18f, new Color(0.9f, 0.9f, 0.88f)) })
            {
                map.Box(new Vector3(x, 1.6f, z), new Vector3(2.5f, 3.2f, 8f), new Color(0.85f, 0.85f, 0.84f), 90f, solid: false);
                map.Box(new Vector3(x + 5f, 1.4f, z), new Vector3(2.4f, 2.6f, 2.4f), c, 90f, solid: false);
            }
    }

    private static void PipeRack(MapBuilder map)
    {
        var steel = new Color(0.42f, 0.44f, 0.46f);
        for (var x = RackFrom; x <= RackTo + 0.01f; x += 10f)
        {
            foreach (var side in new[] { -3f, 3f })
                map.Box(new Vector3(x, RackHeight / 2f, RackZ + side), new Vector3(0.4f, RackHeight, 0.4f), steel);
            map.Box(new Vector3(x, RackHeight, RackZ), new Vector3(0.45f, 0.4f, 6.8f), steel);
        }
        var pipes = new (float Z, float R, Color C)[]
        {
            (-2.2f, 0.45f, new Color(0.75f, 0.75f, 0.73f)), (-0.9f, 0.3f, new Color(0.85f, 0.7f, 0.2f)),
            (0.5f, 0.5f, Rust), (2f, 0.25f, new Color(0.3f, 0.5f, 0.35f)),
        };
        foreach (var (z, radius, color) in pipes)
        {
            var y = RackHeight + 0.2f + radius;
            for (var x = RackFrom; x < RackTo - 1f; x += 30f)
                map.Pipe(new Vector3(x, y, RackZ + z), new Vector3(MathF.Min(x + 30f, RackTo), y, RackZ + z), radius, color);
            // Up and over into the tank farm at the east end.
            map.Pipe(new Vector3(RackTo, y, RackZ + z), new Vector3(RackTo + 10f, y, RackZ + z), radius, color);
        }
        foreach (var (x, z) in new[] { (142f, 16f), (142f, -6f) })
        {
            map.RoundTower(new Vector3(x, 0f, z), 8f, 8f, 11f, new Color(0.82f, 0.82f, 0.8f), 16);
            map.Cone(new Vector3(x, 11f, z), 8.2f, 1.6f, new Color(0.7f, 0.7f, 0.68f), solid: true);
        }
    }

    private static void ContainerYard(MapBuilder map)
    {
        var colors = new[]
        {
            new Color(0.72f, 0.2f, 0.15f), new Color(0.15f, 0.38f, 0.62f), new Color(0.2f, 0.5f, 0.3f),
            new Color(0.85f, 0.6f, 0.15f), new Color(0.55f, 0.55f, 0.58f), new Color(0.5f, 0.25f, 0.45f),
        };
        foreach (var blockX in YardBlocks)
            for (var row = 0; row < 4; row++)
            {
                var x = blockX + 1.22f + row * 2.5f;
                for (var z = YardSouth + 3.03f; z < YardNorth; z += 6.3f)
                {
                    var v = MapBuilder.Hash(x, z);
                    var stack = 1 + (int)(v * 3.2f);
                    for (var level = 0; level < stack; level++)
                        map.Container(new Vector3(x, level * 2.6f, z), 0f, colors[(int)(MapBuilder.Hash(z + level, x) * 60f) % colors.Length]);
                }
            }
    }

    private static void GantryCrane(MapBuilder map)
    {
        var yellow = new Color(0.92f, 0.72f, 0.12f);
        // Rails along the yard's sides, a bogie and an A-frame of legs on each.
        foreach (var x in new[] { CraneWest, CraneEast })
        {
            map.Box(new Vector3(x, 0.05f, (YardSouth + YardNorth) / 2f), new Vector3(0.6f, 0.1f, YardNorth - YardSouth + 8f), MapBuilder.DarkMetal, solid: false);
            map.Box(new Vector3(x, 0.8f, CraneZ), new Vector3(2.4f, 1.6f, 14f), MapBuilder.DarkMetal);
            foreach (var side in new[] { -5.5f, 5.5f })
                map.Beam(new Vector3(x, 1.6f, CraneZ + side), new Vector3(x, CraneHeight, CraneZ + side * 0.3f), 0.9f, yellow);
            map.Beam(new Vector3(x, 8f, CraneZ - 4.1f), new Vector3(x, 8f, CraneZ + 4.1f), 0.5f, yellow);
        }
        // The girder across the yard, the trolley on it and the spreader hanging from it.
        var span = CraneEast - CraneWest + 8f;
        var middle = (CraneWest + CraneEast) / 2f;
        map.Box(new Vector3(middle, CraneHeight + 1.25f, CraneZ), new Vector3(span, 2.5f, 3.6f), yellow);
        map.Box(new Vector3(CraneEast - 6f, CraneHeight + 4.5f, CraneZ), new Vector3(7f, 4f, 5f), new Color(0.85f, 0.85f, 0.82f));
        const float trolleyX = 105.5f, spreaderY = 13f;
        map.Box(new Vector3(trolleyX, CraneHeight + 3.3f, CraneZ), new Vector3(6f, 1.6f, 5f), MapBuilder.DarkMetal);
        foreach (var dz in new[] { -2.5f, 2.5f })
            map.Pipe(new Vector3(trolleyX, CraneHeight, CraneZ + dz), new Vector3(trolleyX, spreaderY + 0.3f, CraneZ + dz), 0.05f, MapBuilder.DarkMetal, solid: false);
        map.Box(new Vector3(trolleyX, spreaderY, CraneZ), new Vector3(2.6f, 0.6f, 12.4f), yellow);
        // The warning beacon on the machinery house turns.
        map.GlowBox(new Vector3(CraneEast - 6f, CraneHeight + 6.7f, CraneZ), new Vector3(0.4f, 0.4f, 0.4f), new Color(1f, 0.5f, 0.1f), 1.2f, Quaternion.Identity, solid: false);
        map.Rotor(new Vector3(CraneEast - 6f, CraneHeight + 6.75f, CraneZ), 0f, 2, 0.45f, 0.3f, new Color(1f, 0.55f, 0.1f), 300f, pitch: -90f);
    }

    private static void Chimney(MapBuilder map)
    {
        var brick = new Color(0.6f, 0.32f, 0.24f);
        var red = new Color(0.8f, 0.15f, 0.12f);
        var white = new Color(0.93f, 0.92f, 0.9f);
        const float body = ChimneyHeight - 12f;
        map.RoundTower(ChimneyFoot, 5f, 3.2f, body, brick);
        var r = 3.2f;
        for (var i = 0; i < 4; i++)
        {
            var r1 = r - 0.08f;
            map.RoundTower(ChimneyFoot + new Vector3(0f, body + i * 3f, 0f), r, r1, 3f, i % 2 == 0 ? red : white);
            r = r1;
        }
        map.RoundTower(ChimneyFoot + new Vector3(0f, ChimneyHeight, 0f), r + 0.3f, r + 0.3f, 0.6f, MapBuilder.DarkMetal);
        // The boiler house at its foot.
        map.Building(new Vector2(ChimneyFoot.X - 4f, ChimneyFoot.Z - 24f), new Vector3(18f, 14f, 30f), new Color(0.62f, 0.4f, 0.3f), 0f, RoofKind.Gable, MapBuilder.RoofGrey, 4.5f);
    }

    /// <summary>Factory halls, sheds and an office block round the edges, closing the view.</summary>
    private static void Works(MapBuilder map)
    {
        var walls = new[] { new Color(0.7f, 0.7f, 0.68f), new Color(0.6f, 0.45f, 0.35f), new Color(0.5f, 0.56f, 0.6f), new Color(0.78f, 0.74f, 0.64f) };
        var halls = new (float X, float Z, float W, float H, float D, RoofKind Roof)[]
        {
            (30f, 150f, 28f, 16f, 56f, RoofKind.Gable), (62f, 150f, 28f, 16f, 56f, RoofKind.Gable), (118f, 150f, 50f, 12f, 30f, RoofKind.Flat),
            (-110f, 150f, 56f, 14f, 32f, RoofKind.Flat), (165f, 80f, 30f, 14f, 60f, RoofKind.Flat), (165f, -60f, 24f, 10f, 50f, RoofKind.Gable),
            (-170f, 60f, 26f, 14f, 70f, RoofKind.Gable), (-175f, -30f, 24f, 10f, 40f, RoofKind.Flat), (40f, -165f, 70f, 12f, 26f, RoofKind.Flat),
            (130f, -160f, 40f, 9f, 24f, RoofKind.Flat), (24f, 100f, 22f, 40f, 18f, RoofKind.Flat),
        };
        for (var i = 0; i < halls.Length; i++)
        {
            var h = halls[i];
            map.Building(new Vector2(h.X, h.Z), new Vector3(h.W, h.H, h.D), walls[i % walls.Length], 0f, h.Roof, i % 3 == 0 ? Rust : MapBuilder.RoofGrey, 4f);
        }
        // Roof fans on the flat-roofed hall to the north-east.
        for (var i = 0; i < 3; i++)
        {
            var fan = new Vector3(104f + i * 14f, 12.5f, 150f);
            map.RoundTower(fan, 1.6f, 1.6f, 0.7f, MapBuilder.Metal);
            map.Rotor(fan + new Vector3(0f, 0.9f, 0f), 0f, 3, 1.2f, 0.35f, MapBuilder.DarkMetal, 120f + i * 30f, pitch: -90f);
        }
        // Light masts and a fence along the yard's road.
        foreach (var (x, z) in new[] { (60f, -10f), (60f, -110f), (150f, -110f), (-60f, 70f), (60f, 70f) })
        {
            map.Pole(x, z, 16f, 0.25f, MapBuilder.DarkMetal);
            map.GlowBox(new Vector3(x, 16f, z), new Vector3(1.6f, 0.5f, 1f), MapBuilder.LampLight, 0.9f, Quaternion.Identity, solid: false);
        }
        map.Fence(new Vector2(60f, -120f), new Vector2(160f, -120f), 2f, MapBuilder.Metal);
        map.Fence(new Vector2(160f, -120f), new Vector2(160f, -16f), 2f, MapBuilder.Metal);
    }
}
