using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.Engine.Rendering;
using Quarvelline.Scenes.Kit;
using static Quarvelline.Scenes.Kit.TrackCourse;

namespace Quarvelline.Scenes.Maps;

/// <summary>
/// The city park "park": lamp-lit alleys lined with lindens, a paved square with a fountain, a pond crossed by an
/// arched footbridge, a hill with a gazebo on top, and town blocks of several heights all round.
/// </summary>
public sealed class CityPark : MapScene
{
    public const string MapId = "park";

    // The park inside its fence, the ring road round it and the town beyond (street lines fall on the ground's
    // 4 m grid, so the ground draws them crisply).
    private const float ParkEdge = 100f, RoadInner = 104f, RoadOuter = 116f, TownBlocks = 180f, TownEdge = 236f;
    private const float BlockPitch = 44f, BlockSize = 32f;

    // The square and its fountain.
    private static readonly Vector2 SquareCenter = new(0f, -10f);
    private const float SquareRadius = 20f;

    // The pond (an ellipse) and the footbridge that crosses it north to south at x = 0.
    private static readonly Vector2 PondCenter = new(14f, 58f);
    private const float PondRadiusX = 36f, PondRadiusZ = 15f, WaterLevel = -0.5f, PondFloor = -2.2f;
    private const float BridgeFromZ = 40f, BridgeToZ = 76f, BridgeCrestZ = 58f, BridgeRise = 4.4f;
    private const float BridgeEndHeight = WaterLevel + 0.9f;
    private const float BridgeCrest = BridgeEndHeight + BridgeRise;

    // The gazebo hill.
    private static readonly Vector2 HillCenter = new(-58f, 66f);
    private const float HillRadius = 32f, HillHeight = 13f;

    // Alley centre lines; their crossings are round plazas kept free of trees and lamps.
    private const float AlleyWidth = 6f, LampOffset = 3.8f, TreeOffset = 7.5f, Walk = 88f;
    private static readonly (Vector2 From, Vector2 To)[] AlleyLines =
    [
        (new(0f, -ParkEdge), new(0f, -30f)),        // from the south entrance to the square
        (new(0f, 10f), new(0f, 40f)),               // from the square to the footbridge
        (new(20f, -10f), new(Walk, -10f)),          // east
        (new(-20f, -10f), new(-Walk, -10f)),        // west
        (new(-Walk, -Walk), new(Walk, -Walk)),      // the south walk
        (new(Walk, -Walk), new(Walk, Walk)),        // the east walk
        (new(-Walk, -Walk), new(-Walk, 18f)),       // the west walk, up to the hill's foot
    ];
    private static readonly Vector2[] Plazas = [new(0f, -Walk), new(Walk, -10f), new(-Walk, -10f), new(Walk, -Walk), new(-Walk, -Walk), new(Walk, Walk)];
    private const float PlazaRadius = 11f;

    private static readonly Color Lawn = new(0.37f, 0.58f, 0.24f);
    private static readonly Color Paving = new(0.74f, 0.7f, 0.63f);
    private static readonly Color Kerb = new(0.58f, 0.56f, 0.53f);
    private static readonly Color Asphalt = new(0.3f, 0.31f, 0.33f);
    private static readonly Color Sidewalk = new(0.62f, 0.6f, 0.57f);

    public override string Id => MapId;
    public override string Title => "Городской парк";
    public override string Description => "Аллеи с фонарями, фонтан на площади, пруд с арочным мостом, холм с беседкой и город вокруг.";
    public override string Scene => "CityPark";
    public override AmbientKind Ambience => AmbientKind.Park;

    // A warm late afternoon: a deep blue sky over a peach horizon, a low golden sun.
    public override MapLook Look { get; } = new()
    {
        SkyTop = new Color(0.27f, 0.45f, 0.8f),
        SkyHorizon = new Color(0.93f, 0.82f, 0.68f),
        SkyGround = new Color(0.55f, 0.5f, 0.42f),
        FogStart = 80f,
        FogEnd = 320f,
        // The town's walls close the view before the far plane, so the haze may reach a little past it.
        FogDistanceScale = 1.15f,
        Ambient = new Color(0.5f, 0.47f, 0.46f),
        SunAngles = new Vector3(30f, 235f, 0f),
        SunColor = new Color(1f, 0.86f, 0.66f),
        SunIntensity = 1.1f,
    };

    public override IReadOnlyList<TrackPlan> Tracks => Lines;

    // Cyan gates in the alleys and magenta ones by the pond stand out against the greens and the warm town.
    private static readonly GateStyle AlleyGates = new() { Frame = new Color(0.1f, 0.78f, 0.95f), First = new Color(1f, 0.86f, 0.1f) };
    private static readonly GateStyle LakeGates = new() { Frame = new Color(0.96f, 0.2f, 0.62f), First = new Color(1f, 0.86f, 0.1f) };

    // Scenery keeps off the tracks' lines, so the tracks are plain data made once.
    private static readonly IReadOnlyList<TrackPlan> Lines = [AlleysTrack(), LakeAndHillTrack()];

    /// <summary>Along the south alley, across the square past the fountain, then round the walks, low between the trees.</summary>
    private static TrackPlan AlleysTrack() => Along("alleys", "Аллеи", new Vector3(0f, 0.3f, -96f), AlleyGates,
        Gate(new(0f, 0f, -74f)),
        Gate(new(0f, 0f, -52f)),
        Gate(new(0f, 0f, -31f)),     // into the square from the south
        Gate(new(21f, 0f, -10f)),    // out of it to the east, past the fountain
        Gate(new(54f, 0f, -10f)),
        Gate(new(Walk - 4f, 0f, -10f)),   // where the east alley meets the east walk
        Gate(new(Walk, 0f, -50f)),
        Gate(new(Walk, 0f, -Walk + 4f)),  // the south-east corner
        Gate(new(40f, 0f, -Walk)),
        Gate(new(-20f, 0f, -Walk)),
        Gate(new(-70f, 0f, -Walk)));

    /// <summary>Low along the pond and under the footbridge, round the gazebo hill, then back over the bridge.</summary>
    private static TrackPlan LakeAndHillTrack() => Along("lake_hill", "Озеро и холм", new Vector3(66f, 0.3f, 58f), LakeGates,
        Gate(new(46f, WaterLevel, 58f), 1.6f),              // over the water at the pond's east end
        Gate(new(0f, WaterLevel, BridgeCrestZ), 1.4f),      // under the footbridge
        Gate(new(-36f, 0f, 44f)),
        // Round the hill: south, south-west, west, north-west, north, and its north-east shoulder.
        Gate(new(-58f, 0f, 28f)),
        Gate(new(-86f, 0f, 38f)),
        Gate(new(-92f, 0f, 66f)),
        Gate(new(-80f, 0f, 90f)),
        Gate(new(-58f, HeightAt(-58f, 96f), 96f)),
        Gate(new(-38f, HeightAt(-38f, 84f), 84f)),
        Gate(new(0f, BridgeCrest - 0.05f, BridgeCrestZ), 1.5f), // over the footbridge, on its crest
        Gate(new(44f, 0f, 30f)),
        Gate(new(64f, 0f, 12f)));

    /// <summary>Ground height: flat lawns and streets, the pond's basin and the gazebo hill.</summary>
    public static float HeightAt(float x, float z)
    {
        var h = 0f;
        var hill = Vector2.Distance(new Vector2(x, z), HillCenter);
        if (hill < HillRadius)
        {
            var c = MathF.Cos(hill / HillRadius * MathF.PI * 0.5f);
            h = HillHeight * c * c;
        }
        var d = PondDistance(x, z);
        if (d < 1.2f)
        {
            var s = Math.Clamp((1.2f - d) / 0.4f, 0f, 1f);
            h += (PondFloor - h) * s * s * (3f - 2f * s);
        }
        return h;
    }

    public override float GroundAt(float x, float z) => HeightAt(x, z);

    /// <summary>1 on the pond's ellipse, less inside.</summary>
    private static float PondDistance(float x, float z)
    {
        var dx = (x - PondCenter.X) / PondRadiusX;
        var dz = (z - PondCenter.Y) / PondRadiusZ;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    protected override void Describe(MapBuilder map)
    {
        map.MergeFlatGround = true;
        map.CoarseDistantGround = true;
        map.Terrain(2f * TownEdge + 32f, 4f, GroundColor);
        // The park and the streets next to it, up to well above the town's roofs.
        map.PlayArea = new Quarvelline.Maps.WorldBox(new Vector3(0f, 40f, 0f), new Vector3(2f * RoadOuter, 100f, 2f * RoadOuter));

        Square(map);
        Alleys(map);
        Pond(map);
        GazeboHill(map);
        Lawns(map);
        Fence(map);
        Town(map);

        map.PreviewView(new Vector3(70f, 38f, -80f), new Vector3(-10f, 0f, 30f));
        map.Spawn("1", new SpawnPlan(new Vector3(-8f, 0.3f, -14f), 90f));
        // Over the south alley and the fountain, the bridge, round the gazebo, down the east walk and home.
        map.Flyover(new(0f, 14f, -84f), new(0f, 13f, -40f), new(0f, 12f, 0f), new(0f, 12f, 46f), new(-24f, 18f, 84f),
            new(-58f, 28f, 96f), new(-88f, 28f, 66f), new(-58f, 27f, 36f), new(-16f, 16f, 22f), new(40f, 15f, 30f),
            new(84f, 16f, 20f), new(88f, 15f, -40f), new(60f, 14f, -88f), new(20f, 14f, -92f));
    }

    private static Color GroundColor(Vector3 p, float slope)
    {
        var ax = MathF.Abs(p.X);
        var az = MathF.Abs(p.Z);
        var edge = MathF.Max(ax, az);
        // Beyond the last blocks, under the far towers, plain paving fades into the haze.
        if (edge > TownEdge + 16f) return Sidewalk;
        if (edge > RoadOuter) return InTownStreet(p.X) || InTownStreet(p.Z) ? Asphalt : Sidewalk;
        if (edge > RoadInner) return Asphalt;
        if (edge > ParkEdge) return Sidewalk;
        // Lawn mown in 8 m stripes (level stripes of one shade draw as a few large triangles); the pond's banks
        // darker, the hill a touch drier.
        var stripe = ((int)MathF.Floor(p.X / 8f) & 1) == 0 ? 1f : 0.94f;
        var c = Lawn * stripe;
        if (p.Y > 1f) c = Color.Lerp(c, new Color(0.45f, 0.6f, 0.27f), Math.Clamp((p.Y - 1f) / 10f, 0f, 1f));
        if (p.Y < WaterLevel + 0.4f) c = Color.Lerp(c, new Color(0.36f, 0.36f, 0.26f), Math.Clamp((WaterLevel + 0.4f - p.Y) * 1.5f, 0f, 1f));
        return c with { A = 1f };
    }

    /// <summary>Whether a town coordinate falls in a street between blocks.</summary>
    private static bool InTownStreet(float v)
    {
        var m = (v + BlockPitch / 2f) % BlockPitch;
        if (m < 0) m += BlockPitch;
        return m < (BlockPitch - BlockSize) / 2f || m > BlockPitch - (BlockPitch - BlockSize) / 2f;
    }

    private static void Square(MapBuilder map)
    {
        var c = SquareCenter;
        map.RoundPad(new Vector3(c.X, 0f, c.Y), SquareRadius + 0.8f, 0.05f, Kerb);
        map.RoundPad(new Vector3(c.X, 0f, c.Y), SquareRadius, 0.08f, Paving);
        map.Fountain(new Vector3(c.X, 0f, c.Y), 12f, 0.7f, new Color(0.82f, 0.8f, 0.76f), new Color(0.35f, 0.6f, 0.75f));
        // Benches round the rim, facing the fountain, clear of the four alley mouths.
        for (var i = 0; i < 8; i++)
        {
            var a = (22.5f + i * 45f) * MathF.PI / 180f;
            var p = c + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (SquareRadius - 2.5f);
            if (DistanceToLines(Lines, p.X, p.Y) < 4f) continue;
            map.Bench(p.X, p.Y, a * 180f / MathF.PI + 180f);
        }
        using (map.Detail(0.5f))
            for (var i = 0; i < 4; i++)
            {
                var a = (45f + i * 90f) * MathF.PI / 180f;
                var p = c + new Vector2(MathF.Sin(a), MathF.Cos(a)) * 12.5f;
                map.Cylinder(new Vector3(p.X, 0f, p.Y), 1.6f, 0.5f, new Color(0.55f, 0.42f, 0.32f), solid: false);
                map.Blob(new Vector3(p.X, 0.55f, p.Y), new Vector3(2.8f, 0.6f, 2.8f), new Color(0.85f, 0.3f, 0.35f));
            }
    }

    private static void Alleys(MapBuilder map)
    {
        var tracks = Lines;
        foreach (var (from, to) in AlleyLines)
        {
            var d = to - from;
            var length = d.Length();
            var yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
            var mid = (from + to) / 2f;
            map.Box(new Vector3(mid.X, 0.02f, mid.Y), new Vector3(AlleyWidth, 0.08f, length + AlleyWidth), Paving, yaw, solid: false);
            var dir = d / length;
            var side = new Vector2(dir.Y, -dir.X);
            // Lindens every 12 m on both sides, lamps every 16 m turning sides, benches between.
            for (var s = 6f; s < length; s += 12f)
                foreach (var k in new[] { -1f, 1f })
                {
                    var p = from + dir * s + side * (k * TreeOffset);
                    if (NearPlaza(p, 1f) || DistanceToLines(tracks, p.X, p.Y) < 5f) continue;
                    map.Tree(TreeSpecies.Oak, p.X, p.Y, 7.5f + MapBuilder.Hash(p.X, p.Y) * 2.5f);
                }
            var n = 0;
            for (var s = 4f; s < length; s += 16f, n++)
            {
                var k = n % 2 == 0 ? 1f : -1f;
                var p = from + dir * s + side * (k * LampOffset);
                if (NearPlaza(p, 0f) || DistanceToLines(tracks, p.X, p.Y) < 3f) continue;
                var facing = MathF.Atan2(-side.X * k, -side.Y * k) * 180f / MathF.PI;
                map.Lamp(p.X, p.Y, 4.2f, facing);
                var b = from + dir * (s + 8f) + side * (k * (AlleyWidth / 2f + 0.8f));
                if (s + 8f < length && !NearPlaza(b, 0f)) map.Bench(b.X, b.Y, facing);
            }
        }
        foreach (var p in Plazas)
            map.RoundPad(new Vector3(p.X, 0f, p.Y), PlazaRadius - 2f, 0.07f, Paving);
    }

    private static bool NearPlaza(Vector2 p, float margin)
    {
        foreach (var c in Plazas)
            if (Vector2.Distance(p, c) < PlazaRadius + margin) return true;
        return Vector2.Distance(p, SquareCenter) < SquareRadius + 2f + margin;
    }

    private static void Pond(MapBuilder map)
    {
        map.Water(PondCenter, new Vector2(2f * PondRadiusX * 1.15f, 2f * PondRadiusZ * 1.15f), WaterLevel, new Color(0.25f, 0.45f, 0.5f, 0.75f));
        map.Footbridge(new Vector3(0f, BridgeEndHeight, BridgeFromZ), new Vector3(0f, BridgeEndHeight, BridgeToZ), BridgeRise, 3.2f,
            new Color(0.62f, 0.42f, 0.28f), new Color(0.92f, 0.9f, 0.86f));
        // Reeds and lily pads round the banks, stones where the bridge lands.
        using (map.Detail(0.8f))
            for (var i = 0; i < 40; i++)
            {
                var a = i * MathF.Tau / 40f + MapBuilder.Hash(i, 3f) * 0.1f;
                var x = PondCenter.X + MathF.Sin(a) * PondRadiusX * 1.08f;
                var z = PondCenter.Y + MathF.Cos(a) * PondRadiusZ * 1.1f;
                if (MathF.Abs(x) < 5f || DistanceToLines(Lines, x, z) < 4f) continue;
                for (var k = 0; k < 3; k++)
                    map.Cone(new Vector3(x + (k - 1) * 0.35f, WaterLevel - 0.2f, z + (k % 2) * 0.3f), 0.12f, 1.2f + k * 0.25f, new Color(0.42f, 0.55f, 0.26f));
            }
        foreach (var z in new[] { BridgeFromZ - 1f, BridgeToZ + 1f })
            foreach (var x in new[] { -2.6f, 2.6f })
                map.Rock(x, z, 1.1f);
    }

    private static void GazeboHill(MapBuilder map)
    {
        var top = new Vector3(HillCenter.X, HeightAt(HillCenter.X, HillCenter.Y), HillCenter.Y);
        var white = new Color(0.93f, 0.92f, 0.88f);
        map.Cylinder(top - new Vector3(0f, 0.3f, 0f), 4.4f, 0.7f, new Color(0.7f, 0.68f, 0.64f));
        const float posts = 8f, radius = 3.6f, height = 3f;
        for (var i = 0; i < posts; i++)
        {
            var a = i * MathF.Tau / posts;
            map.Cylinder(top + new Vector3(MathF.Sin(a) * radius, 0.4f, MathF.Cos(a) * radius), 0.16f, height, white);
        }
        map.Cylinder(top + new Vector3(0f, 0.4f + height, 0f), 4.1f, 0.35f, white);
        map.Cone(top + new Vector3(0f, 0.75f + height, 0f), 4.8f, 2.8f, new Color(0.22f, 0.5f, 0.45f), solid: true);
        map.Cylinder(top + new Vector3(0f, 3.5f + height, 0f), 0.12f, 0.9f, new Color(0.85f, 0.7f, 0.3f), solid: false);
        // Firs and birches on the slopes, kept off the lines the lake track flies.
        var tracks = Lines;
        for (var i = 0; i < 26; i++)
        {
            var a = i * 2.4f;
            var r = 9f + (i * 7.3f % 20f);
            var x = HillCenter.X + MathF.Sin(a) * r;
            var z = HillCenter.Y + MathF.Cos(a) * r;
            if (DistanceToLines(tracks, x, z) < 7f || PondDistance(x, z) < 1.35f) continue;
            map.Tree(i % 3 == 0 ? TreeSpecies.Birch : TreeSpecies.Fir, x, z);
        }
    }

    /// <summary>Clumps of trees and bushes on the lawns, away from paths, water and the tracks' lines.</summary>
    private static void Lawns(MapBuilder map)
    {
        var tracks = Lines;
        var species = new[] { TreeSpecies.Oak, TreeSpecies.Birch, TreeSpecies.Oak, TreeSpecies.Spruce };
        for (var gx = -ParkEdge + 8f; gx < ParkEdge - 6f; gx += 13f)
        for (var gz = -ParkEdge + 8f; gz < ParkEdge - 6f; gz += 13f)
        {
            var v = MapBuilder.Hash(gx, gz);
            var x = gx + (MapBuilder.Hash(gz, gx) - 0.5f) * 8f;
            var z = gz + (v - 0.5f) * 8f;
            var p = new Vector2(x, z);
            if (OnPath(p, 5f) || PondDistance(x, z) < 1.4f || Vector2.Distance(p, HillCenter) < HillRadius + 2f) continue;
            var line = DistanceToLines(tracks, x, z);
            if (v < 0.45f)
            {
                if (line > 7f) map.Tree(species[(int)(v * 40f) % species.Length], x, z, 7f + v * 6f);
            }
            else if (v < 0.8f && line > 3f) map.Bush(x, z, 1.2f + v, 0.4f + v * 0.5f);
        }
    }

    /// <summary>Whether a lawn point lies on (or within <paramref name="margin"/> m of) an alley, plaza or the square.</summary>
    private static bool OnPath(Vector2 p, float margin)
    {
        foreach (var (from, to) in AlleyLines)
            if (DistanceToSegment(p, from, to) < AlleyWidth / 2f + margin) return true;
        return NearPlaza(p, margin);
    }

    private static void Fence(MapBuilder map)
    {
        var railing = new Color(0.18f, 0.2f, 0.2f);
        // Round the park, open at the south entrance; gate pillars either side of it.
        const float e = ParkEdge;
        map.Fence(new Vector2(-e, e), new Vector2(e, e), 1.2f, railing);
        map.Fence(new Vector2(e, e), new Vector2(e, -e), 1.2f, railing);
        map.Fence(new Vector2(-e, -e), new Vector2(-e, e), 1.2f, railing);
        map.Fence(new Vector2(-e, -e), new Vector2(-5f, -e), 1.2f, railing);
        map.Fence(new Vector2(5f, -e), new Vector2(e, -e), 1.2f, railing);
        foreach (var x in new[] { -5f, 5f })
        {
            map.Box(new Vector3(x, 1.4f, -e), new Vector3(0.9f, 2.8f, 0.9f), new Color(0.72f, 0.66f, 0.58f));
            map.Blob(new Vector3(x, 3.1f, -e), new Vector3(0.9f, 0.9f, 0.9f), new Color(0.72f, 0.66f, 0.58f));
        }
    }

    /// <summary>Blocks of houses and towers of several heights on a street grid all round the park.</summary>
    private static void Town(MapBuilder map)
    {
        var walls = new[]
        {
            new Color(0.88f, 0.8f, 0.66f), new Color(0.78f, 0.52f, 0.42f), new Color(0.7f, 0.74f, 0.78f),
            new Color(0.92f, 0.9f, 0.85f), new Color(0.82f, 0.68f, 0.5f), new Color(0.6f, 0.64f, 0.6f),
        };
        var roofs = new[] { MapBuilder.RoofGrey, new Color(0.55f, 0.27f, 0.2f), new Color(0.3f, 0.34f, 0.38f) };
        var half = BlockSize / 2f;
        for (var bx = -TownEdge + half; bx <= TownEdge; bx += BlockPitch)
        for (var bz = -TownEdge + half; bz <= TownEdge; bz += BlockPitch)
        {
            var ring = MathF.Max(MathF.Abs(bx), MathF.Abs(bz));
            if (ring < RoadOuter || ring > TownBlocks) continue;
            var v = MapBuilder.Hash(bx, bz);
            // Nearer the park the town is lower; toward the edge towers rise and close the view.
            var far = Math.Clamp((ring - RoadOuter) / (TownBlocks - RoadOuter), 0f, 1f);
            var lots = v < 0.3f ? 1 : v < 0.7f ? 2 : 4;
            for (var i = 0; i < lots; i++)
            {
                var w = lots == 4 ? half - 1f : lots == 2 ? BlockSize - 2f : BlockSize - 4f;
                var d = lots == 1 ? BlockSize - 4f : half - 1f;
                var ox = lots == 4 ? (i % 2 == 0 ? -half / 2f : half / 2f) : 0f;
                var oz = lots == 1 ? 0f : (i / (lots == 4 ? 2 : 1) % 2 == 0 ? -half / 2f : half / 2f);
                var u = MapBuilder.Hash(bx + i * 7.1f, bz - i * 3.3f);
                var height = 9f + u * (14f + far * 26f) + (lots == 1 ? far * 12f : 0f);
                var wall = walls[(int)(u * 60f) % walls.Length];
                var low = height < 15f;
                map.Building(new Vector2(bx + ox, bz + oz), new Vector3(w, height, d), wall, 0f,
                    low ? RoofKind.Gable : RoofKind.Flat, roofs[(int)(u * 30f) % roofs.Length]);
            }
        }
        // Beyond the blocks, far towers close the skyline in the haze.
        for (var i = 0; i < 20; i++)
        {
            var a = i * MathF.Tau / 20f + MapBuilder.Hash(i, 11f) * 0.2f;
            var r = 250f + MapBuilder.Hash(i, 13f) * 40f;
            var h = 30f + MapBuilder.Hash(i, 17f) * 45f;
            var w = 18f + MapBuilder.Hash(i, 19f) * 14f;
            map.Box(new Vector3(MathF.Sin(a) * r, h / 2f - 1f, MathF.Cos(a) * r), new Vector3(w, h, w * 0.8f), (walls[i % walls.Length] * 0.9f) with { A = 1f }, a * 57.3f, solid: false);
        }
        // Cars parked along the ring road.
        using (map.Detail(0.6f))
            for (var i = 0; i < 36; i++)
            {
                var s = -96f + (i % 12) * 17f;
                var side = i / 12;
                var color = new Color(0.3f + MapBuilder.Hash(i, 1f) * 0.6f, 0.25f + MapBuilder.Hash(i, 2f) * 0.4f, 0.3f + MapBuilder.Hash(i, 5f) * 0.5f);
                var p = side switch { 0 => new Vector2(s, -RoadOuter + 1.6f), 1 => new Vector2(RoadOuter - 1.6f, s), _ => new Vector2(s, RoadOuter - 1.6f) };
                var yaw = side == 1 ? 0f : 90f;
                map.Box(new Vector3(p.X, 0.6f, p.Y), new Vector3(1.8f, 0.8f, 4.2f), color, yaw, solid: false);
                map.Box(new Vector3(p.X, 1.25f, p.Y), new Vector3(1.6f, 0.6f, 2.2f), (color * 0.8f) with { A = 1f }, yaw, solid: false);
            }
    }

}
