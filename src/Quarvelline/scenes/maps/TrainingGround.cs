using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;
using Quarvelline.Scenes.Kit;

namespace Quarvelline.Scenes.Maps;

/// <summary>
/// The training field "testing": a flat meadow in a bowl of low hills, a ring of gates, a slalom of poles and
/// buildings along the edges.
/// </summary>
public sealed class TrainingGround : MapScene
{
    public const string SceneName = "Testing";
    public const string MapId = "testing";

    public const float Size = 360f;
    public const float Cell = 4f;
    public const float RingRadius = 32f;
    // The ring's western gate stands on the runway's line, so the first gate is straight ahead of the start.
    public static readonly Vector3 RingCenter = new(32f, 0f, 20f);
    public const int RingGates = 8;
    public static readonly Vector3 BoundsCenter = new(0f, 50f, 0f);
    public static readonly Vector3 BoundsSize = new(400f, 150f, 400f);

    public override string Id => MapId;
    public override string Title => "Полигон";
    public override string Description => "Тренировочное поле: кольцо гейтов, слалом и здания по краям — для отработки управления.";
    public override string Scene => SceneName;
    public override AmbientKind Ambience => AmbientKind.Field;

    public override MapLook Look { get; } = new()
    {
        SkyTop = new Color(0.29f, 0.5f, 0.84f),
        SkyHorizon = new Color(0.74f, 0.83f, 0.93f),
        SkyGround = new Color(0.55f, 0.62f, 0.55f),
        FogStart = 70f,
        FogEnd = 330f,
        Ambient = new Color(0.46f, 0.5f, 0.58f),
        SunAngles = new Vector3(52f, -35f, 0f),
        SunColor = new Color(1f, 0.96f, 0.88f),
        SunIntensity = 1.05f,
    };

    /// <summary>Ground height at a world point (flat in the middle, rising toward the edges).</summary>
    public static float HeightAt(float x, float z)
    {
        var r = MathF.Sqrt(x * x + z * z);
        // Flat field inside 85 m, a smooth rise of 16 m to 125 m, then rolling hilltops.
        var t = Math.Clamp((r - 85f) / 40f, 0f, 1f);
        var rise = (1f - MathF.Cos(t * MathF.PI)) * 8f;
        var ripple = MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f) * 0.35f + MathF.Sin((x + z) * 0.045f) * 0.4f;
        var hills = MathF.Sin(x * 0.031f + 1.3f) * MathF.Cos(z * 0.027f) * 3f * t;
        var flatten = Math.Clamp((r - 30f) / 30f, 0f, 1f);
        return rise + hills + ripple * flatten;
    }

    public override float GroundAt(float x, float z) => HeightAt(x, z);

    protected override void Describe(MapBuilder map)
    {
        // The field in fine cells, and the coarse ring out to beyond the longest draw distance.
        map.Terrain(Size, Cell, GroundColor);
        map.PlayArea = new WorldBox(BoundsCenter, BoundsSize);

        // A ring of loose gates to practise on (no timed track: the field is for free flight and the tutorial).
        for (var i = 0; i < RingGates; i++)
        {
            // Gate 0 stands west of the centre, on the runway's line and facing the start; the others follow it
            // round the ring clockwise seen from above, each facing along the ring.
            var angle = 270f + 360f * i / RingGates;
            var dir = Vector3.Transform(Vector3.UnitZ, Rotation3.Euler(0, angle, 0));
            var pos = RingCenter + dir * RingRadius;
            map.Gate(new GatePlan(pos with { Y = HeightAt(pos.X, pos.Z) }, angle + 90f), first: i == 0);
        }

        Slalom(map);
        LaunchPad(map);
        Buildings(map);
        Trees(map);

        // The menu's picture: over the launch pad toward the ring, the hangar and the tower.
        map.PreviewView(new Vector3(-22f, 10f, -28f), new Vector3(30f, 2f, 40f));

        map.Spawn("1", new SpawnPlan(new Vector3(0f, 0.25f, -42f), 0f));
        // The benchmark's loop over the field, clear of the buildings and the tower.
        map.Flyover(new(0f, 6f, -30f), new(0f, 9f, 20f), new(30f, 12f, 48f), new(55f, 14f, 20f), new(40f, 10f, -30f),
            new(-30f, 14f, -50f), new(-48f, 10f, 0f), new(-35f, 13f, 45f));
    }

    private static Color GroundColor(Vector3 p, float slope)
    {
        // A mown field in the middle, longer grass toward the hills, bare earth on steep slopes.
        var patch = (MathF.Sin(p.X * 0.37f + p.Z * 0.21f) + MathF.Sin(p.Z * 0.53f - p.X * 0.13f)) * 0.5f;
        var r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        var field = new Color(0.42f, 0.62f, 0.27f);
        var meadow = new Color(0.36f, 0.55f, 0.25f);
        var hill = new Color(0.45f, 0.56f, 0.3f);
        var c = Color.Lerp(field, meadow, Math.Clamp((r - 40f) / 40f, 0f, 1f));
        c = Color.Lerp(c, hill, Math.Clamp((p.Y - 2f) / 12f, 0f, 1f));
        c = Color.Lerp(c, new Color(0.52f, 0.45f, 0.33f), Math.Clamp((slope - 0.25f) * 3f, 0f, 1f));
        return c * (0.95f + patch * 0.06f);
    }

    private static void Slalom(MapBuilder map)
    {
        for (var i = 0; i < 9; i++)
        {
            var x = -58f + (i % 2 == 0 ? -2.5f : 2.5f);
            var z = -35f + i * 9f;
            map.BandedPole(new Vector3(x, HeightAt(x, z) - 0.2f, z));
        }
    }

    private static void LaunchPad(MapBuilder map)
    {
        map.Box(new Vector3(0f, 0.05f, -42f), new Vector3(4f, 0.1f, 4f), Palette.Asphalt);
        map.Box(new Vector3(0f, 0.105f, -42f), new Vector3(3.4f, 0.01f, 0.14f), Palette.PadMarking, solid: false);
        map.Box(new Vector3(0f, 0.105f, -42f), new Vector3(0.14f, 0.01f, 3.4f), Palette.PadMarking, solid: false);
        map.Box(new Vector3(0f, 0.03f, -20f), new Vector3(6f, 0.06f, 40f), Palette.Asphalt);
    }

    private static void Buildings(MapBuilder map)
    {
        var walls = new[]
        {
            new Color(0.86f, 0.82f, 0.74f), new Color(0.7f, 0.76f, 0.82f), new Color(0.84f, 0.66f, 0.5f),
            new Color(0.62f, 0.68f, 0.6f), new Color(0.9f, 0.88f, 0.84f),
        };
        var roof = MapBuilder.RoofGrey;
        var window = MapBuilder.WindowBlue;
        var rng = new Random(7);

        // Hangar at the north edge.
        map.Box(new Vector3(-20f, 5f, 72f), new Vector3(30f, 10f, 18f), new Color(0.66f, 0.7f, 0.74f));
        map.Box(new Vector3(-20f, 10.4f, 72f), new Vector3(31f, 0.8f, 19f), roof);
        map.Box(new Vector3(-20f, 3.5f, 62.9f), new Vector3(16f, 7f, 0.2f), window, solid: false);
        // Control tower.
        map.Box(new Vector3(28f, 9f, 70f), new Vector3(5f, 18f, 5f), walls[4]);
        map.Box(new Vector3(28f, 19.5f, 70f), new Vector3(7f, 3f, 7f), window);
        map.Box(new Vector3(28f, 21.3f, 70f), new Vector3(7.6f, 0.6f, 7.6f), roof);

        // Blocks around the east, west and south edges.
        for (var i = 0; i < 14; i++)
        {
            var a = -100f + i * 15f + rng.NextSingle() * 6f;
            var side = i % 3;
            Vector3 c = side switch
            {
                0 => new Vector3(72f + rng.NextSingle() * 6f, 0, a * 0.55f),
                1 => new Vector3(-72f - rng.NextSingle() * 6f, 0, a * 0.55f),
                _ => new Vector3(a * 0.55f, 0, -72f - rng.NextSingle() * 6f),
            };
            var w = 7f + rng.NextSingle() * 7f;
            var d = 7f + rng.NextSingle() * 7f;
            var h = 5f + rng.NextSingle() * 14f;
            var yaw = rng.NextSingle() * 20f - 10f;
            var ground = HeightAt(c.X, c.Z) - 0.5f;
            map.Box(new Vector3(c.X, ground + h / 2f, c.Z), new Vector3(w, h, d), walls[i % walls.Length], yaw);
            map.Box(new Vector3(c.X, ground + h + 0.25f, c.Z), new Vector3(w + 0.4f, 0.5f, d + 0.4f), roof, yaw);
        }

        // Containers by the hangar for low-level flying.
        var containerColors = new[] { new Color(0.75f, 0.2f, 0.15f), new Color(0.15f, 0.4f, 0.65f), new Color(0.2f, 0.55f, 0.3f) };
        for (var i = 0; i < 6; i++)
        {
            var c = new Vector3(4f + (i % 3) * 3.2f, 1.3f + (i / 3) * 2.6f, 58f);
            map.Box(c, new Vector3(2.5f, 2.6f, 6f), containerColors[i % 3]);
        }
    }

    private static void Trees(MapBuilder map)
    {
        var trunk = new Color(0.42f, 0.3f, 0.2f);
        var greens = new[] { new Color(0.2f, 0.42f, 0.2f), new Color(0.26f, 0.48f, 0.22f), new Color(0.18f, 0.36f, 0.22f) };
        var rng = new Random(11);
        for (var i = 0; i < 40; i++)
        {
            var angle = rng.NextSingle() * MathF.Tau;
            var r = 88f + rng.NextSingle() * 30f;
            var x = MathF.Sin(angle) * r;
            var z = MathF.Cos(angle) * r;
            var ground = HeightAt(x, z);
            var h = 5f + rng.NextSingle() * 4f;
            map.Cylinder(new Vector3(x, ground - 0.2f, z), 0.22f, h * 0.4f, trunk);
            map.Cone(new Vector3(x, ground + h * 0.3f, z), 1.6f + rng.NextSingle(), h * 0.8f, greens[i % 3], solid: true);
        }
    }
}
