using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;
using Quarvelline.Scenes.Kit;

namespace Quarvelline.Scenes.Maps;

/// <summary>
/// The beach "beach": a sandy bay facing north between two rocky headlands, the sea rolling in from the horizon,
/// a long pier on piles out from the promenade, a natural stone arch standing in the sea off the western headland,
/// umbrellas and lifeguard towers on the sand, dunes with grass, and a small seaside town behind the promenade.
/// </summary>
public sealed class Beach : MapScene
{
    public const string MapId = "beach";

    // South to north across the bay: town, promenade, dunes, sand down to the waterline at z = 0, sea floor.
    public const float PromenadeLevel = 4.5f, PromenadeSouth = -74f, PromenadeNorth = -56f;
    public const float DuneEnd = -36f, BeachTop = 2.4f;

    // The pier runs north from the promenade's edge; its piles stand in pairs every PileSpacing m.
    public const float PierDeck = 4.6f, PierLength = 160f, PierWidth = 7f, PileSpacing = 8f;
    public static readonly Vector3 PierStart = new(0f, PierDeck, PromenadeNorth);

    // The stone arch off the western headland's tip: its opening spans 10 m and the water up to 9 m; it is flown
    // along the stone arch track's course through it.
    public static readonly Vector2 ArchCenter = new(-92f, 128f);
    public const float ArchOpening = 10f, ArchOpeningHeight = 9f, ArchTop = 13f, ArchPillar = 5f, ArchDepth = 6f;

    public override string Id => MapId;
    public override string Title => "Пляж";
    public override string Description => "Песчаная бухта между скалистыми мысами: длинный пирс на сваях, каменная арка в море, зонтики, вышки спасателей, дюны и набережная с городком.";
    public override AmbientKind Ambience => AmbientKind.Beach;
    public override IReadOnlyList<TrackPlan> Tracks { get; } = [UnderThePier(), StoneArch()];

    public override MapLook Look { get; } = new()
    {
        SkyTop = new Color(0.2f, 0.48f, 0.88f),
        SkyHorizon = new Color(0.78f, 0.88f, 0.96f),
        SkyGround = new Color(0.6f, 0.66f, 0.66f),
        FogStart = 90f,
        FogEnd = 420f,
        Ambient = new Color(0.5f, 0.54f, 0.6f),
        SunAngles = new Vector3(50f, -35f, 0f),
        SunColor = new Color(1f, 0.96f, 0.88f),
        SunIntensity = 1.1f,
    };

    public override float GroundAt(float x, float z) => HeightAt(x, z);

    /// <summary>Ground height: the bay's profile from the town to the sea floor, raised into cliffs at the headlands.</summary>
    public static float HeightAt(float x, float z)
    {
        var bay = BayProfile(x, z);
        var mask = Headland(x, z);
        if (mask <= 0f) return bay;
        var rock = 19f + 4f * MathF.Sin(x * 0.071f + z * 0.05f) + 2.5f * MathF.Sin(z * 0.13f - x * 0.04f) + MathF.Max(0f, MathF.Abs(x) - 165f) * 0.06f;
        return bay + (rock - bay) * mask;
    }

    private static float BayProfile(float x, float z)
    {
        if (z < PromenadeSouth) return PromenadeLevel + (PromenadeSouth - z) * 0.035f;
        if (z < PromenadeNorth) return PromenadeLevel;
        if (z < DuneEnd)
        {
            var t = (z - PromenadeNorth) / (DuneEnd - PromenadeNorth);
            var mound = MathF.Sin(t * MathF.PI) * (1.1f + 0.5f * MathF.Sin(x * 0.09f) + 0.35f * MathF.Sin(x * 0.23f + z * 0.3f));
            return PromenadeLevel - 0.6f + (BeachTop - PromenadeLevel + 0.6f) * t + mound;
        }
        if (z < 0f) return BeachTop * -z / -DuneEnd + 0.08f * MathF.Sin(x * 0.05f);
        // Under the water: a gentle shelf, then deeper.
        return z < 100f ? -0.09f * z : -9f - 0.02f * (z - 100f);
    }

    /// <summary>How far a point is part of a headland: 0 in the bay, 1 on the rock.</summary>
    private static float Headland(float x, float z)
    {
        var tip = x < 0f ? 120f : 115f;
        var across = Heights.Smooth(118f, 160f, MathF.Abs(x));
        var along = 1f - Heights.Smooth(tip - 20f, tip + 30f, z);
        return across * along;
    }


    private static Color GroundColor(Vector3 p, float slope)
    {
        var sand = new Color(0.9f, 0.82f, 0.62f);
        var wet = new Color(0.74f, 0.66f, 0.5f);
        var rock = new Color(0.5f, 0.47f, 0.43f);
        var grass = new Color(0.5f, 0.6f, 0.32f);
        var noise = 0.96f + 0.05f * MathF.Sin(p.X * 0.41f + p.Z * 0.27f) * MathF.Sin(p.Z * 0.37f - p.X * 0.19f);
        Color c;
        if (p.Y < -0.2f)
            c = Color.Lerp(wet, new Color(0.32f, 0.46f, 0.5f), Math.Clamp(-p.Y / 7f, 0f, 1f));
        else if (p.Z > -6f && p.Y < 0.7f)
            c = wet;
        else if (p.Z < PromenadeSouth)
            c = Color.Lerp(new Color(0.66f, 0.64f, 0.6f), new Color(0.55f, 0.62f, 0.42f), 0.5f + 0.5f * MathF.Sin(p.X * 0.05f));
        else if (p.Z < PromenadeNorth)
            c = new Color(0.7f, 0.66f, 0.6f);
        else if (p.Z < DuneEnd + 2f)
            c = Color.Lerp(sand, new Color(0.66f, 0.68f, 0.42f), Math.Clamp(0.5f + 0.6f * MathF.Sin(p.X * 0.13f + p.Z * 0.4f), 0f, 1f) * 0.7f);
        else
            c = sand;
        var head = Headland(p.X, p.Z);
        if (head > 0.05f)
        {
            var top = slope < 0.35f && p.Y > 12f ? grass : rock;
            c = Color.Lerp(c, top, Math.Clamp(head * 1.6f + slope, 0f, 1f));
        }
        return (c * noise) with { A = 1f };
    }

    // ---- tracks ----

    /// <summary>A gate standing on the sand, or on the sea floor with its opening over the water.</summary>
    private static GatePlan At(float x, float z, float bottom = 1.31f)
        => new(new Vector3(x, MathF.Max(HeightAt(x, z), 0f), z), 0f) { Bottom = bottom };

    /// <summary>The z of the gap halfway between pile pair <paramref name="pair"/> and the next.</summary>
    public static float PierGap(int pair) => PierStart.Z + 0.3f + PileSpacing * pair + PileSpacing / 2f;

    /// <summary>Along the beach, out past the pier, under it between its piles, back under it near the shore.</summary>
    private static TrackPlan UnderThePier()
    {
        var gates = GateCourse.Through(
            At(52f, -8f), At(28f, 0f), At(15f, 30f), At(26f, 72f),
            At(0f, PierGap(17)), At(-26f, 74f), At(-28f, 36f),
            At(0f, PierGap(9)), At(28f, 14f), At(58f, 20f), At(84f, 8f));
        return new TrackPlan("pier", "Под пирсом", TrackPlan.StartBehind(gates[0], 20f, HeightAt), gates)
        {
            Style = new GateStyle { Frame = new Color(1f, 0.42f, 0.3f), First = new Color(1f, 0.86f, 0.15f) },
        };
    }

    /// <summary>The stone arch track's gate inside the arch.</summary>
    private const int ArchGate = 3;

    /// <summary>Out over the sea, through the stone arch, back south along the western headland's cliffs.</summary>
    private static TrackPlan StoneArch()
    {
        var gates = GateCourse.Through(
            At(-40f, 12f), At(-56f, 55f), At(-72f, 100f, 3f), At(ArchCenter.X, ArchCenter.Y, 2.2f),
            At(-118f, 118f, 2.5f), At(-110f, 80f), At(-100f, 42f, 3f), At(-84f, 8f), At(-62f, -8f));
        return new TrackPlan("arch", "Каменная арка", TrackPlan.StartBehind(gates[0], 20f, HeightAt), gates)
        {
            Style = new GateStyle { Frame = new Color(0.86f, 0.3f, 0.95f), First = new Color(0.55f, 1f, 0.3f) },
        };
    }

    // ---- the map ----

    protected override void Describe(MapBuilder map)
    {
        // The deep sea floor is never seen under the open sea's opaque surface. The translucent shallows reach out to
        // the first grid line past their edge, over sand down to about 2.6 m deep, so only deeper ground is left out.
        map.GroundHiddenBelow = -2.8f;
        map.MergeFlatGround = true;
        map.CoarseDistantGround = true;
        // The ring beyond the play area lies in the haze: coarser cells than the kit's will do there.
        map.Terrain(400f, 5f, GroundColor, farCell: 20f);
        map.PlayArea = new WorldBox(new Vector3(0f, 60f, 45f), new Vector3(420f, 150f, 440f));
        map.Sea(new Vector2(-520f, -12f), new Vector2(520f, 560f), 0f, new Color(0.16f, 0.46f, 0.62f, 0.8f), new Color(0.17f, 0.43f, 0.58f),
            22f, new Vector2(0f, -1f), (new Vector2(-150f, -12f), new Vector2(150f, 160f)), 8f);

        Pier(map);
        Arch(map);
        Headlands(map);
        Boats(map);
        Sand(map);
        Dunes(map);
        Promenade(map);
        Town(map);

        map.Spawn("1", new SpawnPlan(new Vector3(9f, PromenadeLevel + 0.25f, -64f), 0f));
        // The benchmark's loop: along the pier, out to the arch and through it, back along the headland, over the
        // dunes and the town.
        map.Flyover(new(70f, 12f, -40f), new(14f, 9f, -15f), new(14f, 8f, 40f), new(18f, 9f, 95f), new(-20f, 12f, 140f),
            new(-70f, 6f, 122f), new(ArchCenter.X, 4.5f, ArchCenter.Y), new(-116f, 7f, 134f), new(-112f, 14f, 90f), new(-88f, 14f, 30f),
            new(-50f, 16f, -45f), new(0f, 30f, -110f), new(60f, 28f, -100f));
        map.PreviewView(new Vector3(62f, 17f, -42f), new Vector3(-95f, 5f, 100f));
        // The loader's splash: the drone low over the shallows beside the pier.
        map.PreviewView(new Vector3(16f, 3.4f, 6f), new Vector3(-8f, 2.2f, 60f), 50f, Quarvelline.Core.SceneLoader.SplashResource, showDrone: true);
    }

    private static void Pier(MapBuilder map)
    {
        var wood = new Color(0.6f, 0.46f, 0.32f);
        map.Pier(PierStart, 0f, PierLength, PierWidth, -12f, wood, new Color(0.38f, 0.3f, 0.24f), PileSpacing);
        var end = PierStart.Z + PierLength;
        // Railings on both edges, lamps every 16 m, a pavilion at the far end.
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (PierWidth / 2f - 0.1f);
            map.Box(new Vector3(x, PierDeck + 1f, PierStart.Z + PierLength / 2f), new Vector3(0.08f, 0.08f, PierLength), Color.White);
            // The posts read only near; farther off the rail alone draws the line.
            using (map.Near())
                for (var z = PierStart.Z + 2f; z < end - 12f; z += 4f)
                    map.Box(new Vector3(x, PierDeck + 0.5f, z), new Vector3(0.08f, 1f, 0.08f), Color.White, 0f, solid: false);
            for (var z = PierStart.Z + 8f; z < end - 14f; z += 16f)
            {
                map.Cylinder(new Vector3(x, PierDeck, z), 0.07f, 4f, MapBuilder.DarkMetal);
                map.GlowBox(new Vector3(x - side * 0.35f, PierDeck + 3.9f, z), new Vector3(0.35f, 0.16f, 0.35f), MapBuilder.LampLight, 0.9f, Quaternion.Identity, solid: false);
            }
        }
        // The pavilion on the deck at the far end.
        map.Box(new Vector3(0f, PierDeck + 1.7f, end - 6f), new Vector3(6f, 3.4f, 8f), new Color(0.95f, 0.95f, 0.92f));
        map.Box(new Vector3(0f, PierDeck + 1.9f, end - 1.98f), new Vector3(4.4f, 1.2f, 0.06f), MapBuilder.WindowBlue, 0f, solid: false);
        map.Roof(new Vector3(0f, PierDeck + 3.4f, end - 6f), 6f, 8f, 0f, RoofKind.Gable, new Color(0.2f, 0.45f, 0.7f));
    }

    private static void Arch(MapBuilder map)
    {
        var rock = new Color(0.56f, 0.5f, 0.44f);
        var bed = HeightAt(ArchCenter.X, ArchCenter.Y) - 1f;
        var foot = new Vector3(ArchCenter.X, bed, ArchCenter.Y);
        var width = ArchOpening + 2f * ArchPillar;
        // The way through is the course's own through the arch's gate.
        var yaw = StoneArch().Gates[ArchGate].Yaw;
        var r = Rotation3.Euler(0f, yaw, 0f);
        Vector3 P(float across, float y, float along) => new Vector3(ArchCenter.X, y, ArchCenter.Y) + Vector3.Transform(new Vector3(across, 0f, along), r);
        map.Wall(foot, width, ArchTop - bed, ArchDepth, yaw, rock, new Opening(ArchOpening, ArchOpeningHeight, -bed));
        // Rough rock round the outside of the pillars and over the lintel, never into the opening.
        var half = ArchOpening / 2f + ArchPillar;
        foreach (var side in new[] { -1f, 1f })
        {
            map.Blob(P(side * (half + 1.5f), 4f, 0f), new Vector3(5f, 14f, 8f), rock * 0.95f, yaw + 20f, solid: true);
            map.Blob(P(side * (half - 1f), 11f, 1f), new Vector3(5f, 7f, 7.5f), rock * 1.05f, yaw + 50f, solid: true);
        }
        map.Blob(P(0f, ArchTop + 0.8f, 0f), new Vector3(width - 2f, 3.2f, 7f), rock * 1.04f, yaw, solid: true);
        map.Blob(P(-3f, ArchTop + 2f, -0.5f), new Vector3(6f, 2.4f, 4.5f), new Color(0.48f, 0.56f, 0.34f), yaw + 30f);
    }

    private static void Headlands(MapBuilder map)
    {
        // Sea stacks off the tips and boulders along the cliff feet.
        var stacks = new (float X, float Z, float Size)[] { (-140f, 152f, 9f), (-158f, 140f, 6f), (148f, 150f, 8f), (166f, 132f, 5f), (132f, 138f, 4f) };
        foreach (var (x, z, size) in stacks)
            map.Blob(new Vector3(x, size * 0.4f, z), new Vector3(size, size * 2.2f, size * 0.9f), new Color(0.52f, 0.48f, 0.44f), x * 3f, solid: true);
        for (var i = 0; i < 11; i++)
        {
            var z = -20f + i * 10f;
            map.Rock(-130f - MathF.Sin(i * 1.7f) * 3f, z, 2.5f + (i % 3));
            map.Rock(121f + MathF.Sin(i * 2.3f) * 3f, z - 10f, 2f + (i % 4) * 0.7f);
        }
        // A lighthouse on the eastern headland.
        var lx = 152f;
        var lz = 96f;
        var foot = map.OnGround(lx, lz, -0.5f);
        for (var band = 0; band < 5; band++)
            map.Cylinder(foot + new Vector3(0, band * 3.2f, 0), 1.7f - band * 0.12f, 3.2f, band % 2 == 0 ? Color.White : new Color(0.82f, 0.16f, 0.14f));
        map.GlowBox(foot + new Vector3(0, 17f, 0), new Vector3(1.8f, 1.6f, 1.8f), new Color(1f, 0.92f, 0.6f), 0.8f, Quaternion.Identity);
        map.Cone(foot + new Vector3(0, 17.8f, 0), 1.6f, 2f, new Color(0.82f, 0.16f, 0.14f));
        for (var i = 0; i < 14; i++)
        {
            var a = i * 0.45f;
            map.Bush(lx + MathF.Cos(a) * (8f + i % 3 * 4f), lz + MathF.Sin(a) * (10f + i % 4 * 3f), 2f, 0.6f, new Color(0.36f, 0.5f, 0.26f));
        }
    }

    private static void Boats(MapBuilder map)
    {
        foreach (var (x, z, yaw, hull) in new[] { (58f, 52f, 20f, new Color(0.95f, 0.95f, 0.95f)), (-72f, 28f, -30f, new Color(0.2f, 0.35f, 0.6f)), (40f, 120f, 70f, new Color(0.85f, 0.25f, 0.2f)) })
        {
            var r = Rotation3.Euler(0f, yaw, 0f);
            var p = new Vector3(x, 0f, z);
            map.Box(p + new Vector3(0f, 0.3f, 0f), new Vector3(2.4f, 1.2f, 7f), hull, r);
            map.Box(p + Vector3.Transform(new Vector3(0f, 1.2f, -1f), r), new Vector3(1.6f, 0.8f, 2.4f), new Color(0.9f, 0.88f, 0.82f), r);
            map.Cylinder(p + new Vector3(0f, 0.8f, 0f), 0.08f, 9f, new Color(0.85f, 0.85f, 0.85f));
            map.Box(p + Vector3.Transform(new Vector3(0f, 5f, -1.6f), r), new Vector3(0.05f, 7f, 3f), new Color(0.97f, 0.96f, 0.92f), r, solid: false);
        }
        // The swimming zone's buoys.
        using (map.Detail(0.8f))
            for (var x = -90f; x <= 90f; x += 10f)
                if (MathF.Abs(x) > 12f) map.Blob(new Vector3(x, 0.15f, 46f), new Vector3(0.6f, 0.6f, 0.6f), new Color(1f, 0.75f, 0.1f));
    }

    private static void Sand(MapBuilder map)
    {
        var canopies = new[]
        {
            new Color(0.15f, 0.45f, 0.85f), new Color(0.95f, 0.95f, 0.9f), new Color(0.2f, 0.7f, 0.55f),
            new Color(0.95f, 0.55f, 0.15f), new Color(0.55f, 0.35f, 0.8f),
        };
        var towels = new[] { new Color(0.9f, 0.3f, 0.35f), new Color(0.3f, 0.6f, 0.9f), new Color(0.95f, 0.85f, 0.3f), new Color(0.4f, 0.8f, 0.5f) };
        var i = 0;
        foreach (var z in new[] { -19f, -25f, -31f })
        for (var x = -104f; x <= 66f; x += 8f)
        {
            i++;
            var jx = x + 2.5f * MathF.Sin(i * 1.9f) + (z == -25f ? 4f : 0f);
            if (MathF.Abs(jx) < 9f || MathF.Abs(jx + 70f) < 5f || MathF.Abs(jx - 40f) < 5f) continue;
            map.Umbrella(jx, z, canopies[i % canopies.Length]);
            using (map.Detail(0.8f))
                map.Box(map.OnGround(jx + 1.6f, z + 0.6f, 0.02f), new Vector3(0.9f, 0.03f, 1.9f), towels[i % towels.Length], 10f * MathF.Sin(i), solid: false);
        }
        foreach (var x in new[] { -70f, 40f })
            LifeguardTower(map, x, -22f);
        // Volleyball net near the west end.
        map.Pole(-90f, -10f, 2.6f, 0.06f, Color.White);
        map.Pole(-90f, -2f, 2.6f, 0.06f, Color.White);
        map.Box(map.OnGround(-90f, -6f, 2.2f), new Vector3(0.04f, 0.8f, 8f), new Color(0.95f, 0.95f, 0.95f), 0f, solid: false);
    }

    private static void LifeguardTower(MapBuilder map, float x, float z)
    {
        var foot = map.OnGround(x, z, -0.2f);
        foreach (var (dx, dz) in new[] { (-0.9f, -0.9f), (0.9f, -0.9f), (-0.9f, 0.9f), (0.9f, 0.9f) })
            map.Box(foot + new Vector3(dx, 1.6f, dz), new Vector3(0.14f, 3.2f, 0.14f), Color.White);
        map.Box(foot + new Vector3(0f, 3.3f, 0f), new Vector3(2.4f, 0.2f, 2.4f), MapBuilder.Wood);
        map.Box(foot + new Vector3(0f, 4.3f, -0.3f), new Vector3(2f, 1.8f, 1.6f), new Color(0.86f, 0.18f, 0.14f));
        map.Box(foot + new Vector3(0f, 5.35f, -0.2f), new Vector3(2.6f, 0.2f, 2.4f), Color.White);
        map.Box(foot + new Vector3(0f, 4.4f, 0.52f), new Vector3(1.6f, 0.7f, 0.06f), MapBuilder.WindowBlue, 0f, solid: false);
        map.Cylinder(foot + new Vector3(1.1f, 5.4f, -1.1f), 0.04f, 2.2f, Color.White);
        map.Box(foot + new Vector3(1.5f, 7.2f, -1.1f), new Vector3(0.8f, 0.5f, 0.03f), new Color(0.95f, 0.8f, 0.1f), 0f, solid: false);
    }

    private static void Dunes(MapBuilder map)
    {
        var grass = new Color(0.55f, 0.62f, 0.32f);
        for (var i = 0; i < 140; i++)
        {
            var x = -112f + (i * 37.3f) % 224f;
            var z = PromenadeNorth + 3f + (i * 7.7f) % (DuneEnd - PromenadeNorth - 3f);
            if (MathF.Abs(x) < 6f) continue;
            map.Bush(x, z, 0.9f + (i % 4) * 0.25f, 0.55f, grass);
        }
        // Paths through the dunes to the promenade, marked by low posts.
        using (map.Detail(0.7f))
            foreach (var px in new[] { -60f, 50f })
                for (var z = PromenadeNorth + 2f; z < DuneEnd; z += 3f)
                {
                    map.Box(map.OnGround(px - 1.4f, z, 0.4f), new Vector3(0.12f, 0.8f, 0.12f), MapBuilder.Wood, 0f, solid: false);
                    map.Box(map.OnGround(px + 1.4f, z, 0.4f), new Vector3(0.12f, 0.8f, 0.12f), MapBuilder.Wood, 0f, solid: false);
                }
    }

    private static void Promenade(MapBuilder map)
    {
        // The sea wall along the promenade's edge, open where the pier starts.
        var wall = new Color(0.78f, 0.74f, 0.68f);
        map.Box(new Vector3(-61f, PromenadeLevel + 0.3f, PromenadeNorth + 0.3f), new Vector3(114f, 0.9f, 0.6f), wall);
        map.Box(new Vector3(61f, PromenadeLevel + 0.3f, PromenadeNorth + 0.3f), new Vector3(114f, 0.9f, 0.6f), wall);
        for (var x = -110f; x <= 110f; x += 16f)
        {
            if (MathF.Abs(x) < 8f) continue;
            map.Lamp(x, -58f, 4.5f, 0f);
            using (map.Near()) map.Bench(x + 6f, -59f, 0f);
        }
        for (var x = -100f; x <= 100f; x += 20f)
            if (MathF.Abs(x) > 10f) map.Tree(TreeSpecies.Palm, x, -70f, 7f + (MathF.Abs(x) % 3f));
        // Stalls with striped awnings.
        foreach (var (x, color) in new[] { (-36f, new Color(0.9f, 0.25f, 0.3f)), (22f, new Color(0.2f, 0.55f, 0.9f)), (74f, new Color(0.2f, 0.7f, 0.45f)) })
        {
            map.Box(map.OnGround(x, -66f, 1.2f), new Vector3(3.2f, 2.4f, 2.6f), new Color(0.95f, 0.93f, 0.88f));
            map.Box(map.OnGround(x, -64.4f, 2.6f), new Vector3(3.8f, 0.12f, 1.6f), color, Rotation3.Euler(-12f, 0f, 0f));
        }
    }

    private static void Town(MapBuilder map)
    {
        var walls = new[]
        {
            new Color(0.94f, 0.92f, 0.88f), new Color(0.95f, 0.87f, 0.66f), new Color(0.64f, 0.79f, 0.88f),
            new Color(0.93f, 0.72f, 0.68f), new Color(0.96f, 0.86f, 0.52f), new Color(0.72f, 0.86f, 0.76f),
        };
        var roofs = new[] { new Color(0.72f, 0.33f, 0.22f), new Color(0.35f, 0.38f, 0.46f), new Color(0.62f, 0.3f, 0.24f) };
        var rng = new Random(212);
        var n = 0;
        foreach (var z in new[] { -86f, -101f, -124f, -139f })
        for (var x = -112f; x <= 112f; x += 13f)
        {
            if (MathF.Abs(x) < 10f) continue;
            n++;
            var w = 8.5f + rng.NextSingle() * 2.5f;
            var d = 8.5f + rng.NextSingle() * 2f;
            var storeys = z > -90f ? 3 + rng.Next(2) : 2 + rng.Next(3);
            var yaw = (z == -86f || z == -124f ? 0f : 180f) + (rng.NextSingle() - 0.5f) * 6f;
            map.Building(new Vector2(x + rng.NextSingle() * 2f, z), new Vector3(w, storeys * 3.2f, d), walls[n % walls.Length], yaw,
                RoofKind.Gable, roofs[n % roofs.Length]);
        }
        // A church tower at the end of the main street.
        var foot = map.OnGround(0f, -150f, -0.5f);
        map.Box(foot + new Vector3(0f, 9f, 0f), new Vector3(5f, 18f, 5f), new Color(0.93f, 0.9f, 0.84f));
        map.Cone(foot + new Vector3(0f, 18f, 0f), 3.6f, 7f, new Color(0.3f, 0.42f, 0.5f), solid: true);
        for (var z = -95f; z > -150f; z -= 14f)
        {
            map.Tree(TreeSpecies.Oak, -8f, z, 6f);
            map.Tree(TreeSpecies.Oak, 8f, z - 7f, 6f);
        }
    }
}
