using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.Engine.Rendering;
using Quarvelline.Scenes.Kit;
using static Quarvelline.Scenes.Kit.TrackCourse;

namespace Quarvelline.Scenes.Maps;

/// <summary>
/// The forest lake "forest": a lake in a bowl of dense forest with a lighthouse on its island and a wooden pier,
/// a fire lookout tower in a clearing, a trail through the trees, and mountains all round.
/// </summary>
public sealed class ForestLake : MapScene
{
    public const string MapId = "forest";

    private const float WaterLevel = 0f;
    // The shore wanders round a radius of 86 m; the forest reaches out to the mountains' foot.
    private const float ShoreRadius = 86f, ForestEdge = 190f, MountainFoot = 175f, MountainTop = 310f;

    private static readonly Vector2 Island = new(30f, -18f);
    // The island's beach is about 11 m from its middle; its slopes reach 22 m out under the water.
    private const float IslandRadius = 16f, IslandTop = 2.4f;

    private static readonly Vector3 PierStart = new(-30f, 1.2f, -80f);
    private const float PierLength = 30f;

    private static readonly Vector2 Clearing = new(-124f, 56f);
    private const float ClearingRadius = 22f;
    private const float TowerHeight = 18f, TowerBase = 7f;

    public override string Id => MapId;
    public override string Title => "Лесное озеро";
    public override string Description => "Озеро в лесной чаше: маяк на острове, пирс, пожарная вышка на поляне и горы вокруг. Деревья стоят плотно.";
    public override string Scene => "ForestLake";
    public override AmbientKind Ambience => AmbientKind.Forest;

    // A cool, clear morning: a pale sky, blue-green haze over the hills, a low sun from the east.
    public override MapLook Look { get; } = new()
    {
        SkyTop = new Color(0.36f, 0.56f, 0.76f),
        SkyHorizon = new Color(0.74f, 0.83f, 0.84f),
        SkyGround = new Color(0.32f, 0.4f, 0.34f),
        FogStart = 60f,
        FogEnd = 300f,
        // The mountains close the bowl before the far plane.
        FogDistanceScale = 1.1f,
        Ambient = new Color(0.42f, 0.5f, 0.52f),
        SunAngles = new Vector3(34f, 70f, 0f),
        SunColor = new Color(1f, 0.93f, 0.8f),
        SunIntensity = 1.05f,
    };

    public override IReadOnlyList<TrackPlan> Tracks => Lines;

    // Orange gates over the blue water; hot pink ones in the dark forest.
    private static readonly GateStyle LakeGates = new() { Frame = new Color(1f, 0.45f, 0.08f), First = new Color(1f, 0.9f, 0.15f) };
    private static readonly GateStyle TrailGates = new() { Frame = new Color(0.98f, 0.22f, 0.68f), First = new Color(0.15f, 0.9f, 0.95f) };

    private static readonly IReadOnlyList<TrackPlan> Lines = [AroundTheLake(), ForestTrail()];
    private static readonly TrackPlan[] Trail = [Lines[1]];

    /// <summary>Off the pier, a lap low over the water past the lighthouse island and back to the pier's head.</summary>
    private static TrackPlan AroundTheLake()
    {
        static GatePlan W(float x, float z) => Gate(new Vector3(x, WaterLevel, z));
        return Along("lake_lap", "Вокруг озера", new Vector3(PierStart.X, PierStart.Y + 0.3f, -62f), LakeGates,
            W(-8f, -62f),
            W(34f, -42f),    // past the lighthouse island
            W(62f, -14f),
            W(70f, 22f),
            W(52f, 54f),
            W(16f, 70f),
            W(-24f, 68f),
            W(-52f, 42f),
            W(-72f, 10f),
            W(-62f, -26f),
            W(-46f, -48f));  // by the pier's head
    }

    /// <summary>Along the trail through the west woods, under the fire tower in its clearing, and back to the shore.</summary>
    private static TrackPlan ForestTrail()
    {
        static GatePlan T(float x, float z) => Gate(new Vector3(x, HeightAt(x, z), z));
        return Along("trail", "Лесная тропа", new Vector3(-84f, HeightAt(-84f, -60f) + 0.3f, -60f), TrailGates,
            T(-104f, -70f),
            T(-134f, -62f),
            T(-150f, -34f),
            T(-142f, -4f),
            T(-156f, 26f),
            T(-148f, 52f),
            T(Clearing.X, Clearing.Y),  // between the fire tower's legs
            T(-100f, 60f),
            T(-96f, 92f),
            T(-84f, 118f),
            T(-62f, 116f),
            T(-56f, 94f));
    }

    /// <summary>Radius of the shore in the direction of (x, z).</summary>
    private static float ShoreAt(float x, float z)
    {
        var a = MathF.Atan2(x, z);
        return ShoreRadius + 6f * MathF.Sin(3f * a + 0.6f) + 4f * MathF.Sin(5f * a + 2.1f);
    }

    /// <summary>Ground height: the lake's basin, a gently rolling forest floor, the island, and mountains beyond.</summary>
    public static float HeightAt(float x, float z)
    {
        var r = MathF.Sqrt(x * x + z * z);
        var shore = ShoreAt(x, z);
        float h;
        if (r < shore)
            h = -6f * Heights.Smooth(shore, shore - 28f, r);
        else
        {
            var roll = 1.8f * MathF.Sin(x * 0.045f + 1f) * MathF.Cos(z * 0.05f) + MathF.Sin((x - z) * 0.03f);
            h = MathF.Min((r - shore) * 0.25f, 1.6f) + (roll + 2.8f) * 0.6f * Heights.Smooth(shore, shore + 24f, r);
        }
        var a = MathF.Atan2(x, z);
        var m = Heights.Smooth(MountainFoot, MountainTop, r);
        h += m * m * (95f + 30f * MathF.Sin(4f * a + 1f) + 18f * MathF.Sin(9f * a + 2f)) + m * 6f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.06f);

        var island = Vector2.Distance(new Vector2(x, z), Island);
        if (island < IslandRadius + 6f) h = MathF.Max(h, IslandTop - (IslandTop + 6f) * Heights.Smooth(6f, IslandRadius + 6f, island));

        var clearing = Vector2.Distance(new Vector2(x, z), Clearing);
        if (clearing < ClearingRadius + 10f) h += (ClearingLevel - h) * Heights.Smooth(ClearingRadius + 10f, ClearingRadius - 4f, clearing);
        return h;
    }

    private const float ClearingLevel = 3.2f;

    public override float GroundAt(float x, float z) => HeightAt(x, z);

    protected override void Describe(MapBuilder map)
    {
        map.MergeFlatGround = true;
        map.CoarseDistantGround = true;
        // The lake is opaque, tinted by its bed: the bed below the shallows is never drawn.
        map.GroundHiddenBelow = WaterLevel - 0.4f;
        // The mountains round the bowl stand in the haze: their ground in 22 m cells.
        map.Terrain(440f, 5f, GroundColor, farCell: 22f);
        // Swells on 14 m cells: the surface moves on the processor.
        map.Water(Vector2.Zero, new Vector2(2f * (ShoreRadius + 12f), 2f * (ShoreRadius + 12f)), WaterLevel, new Color(0.16f, 0.36f, 0.42f, 0.8f), cell: 14f,
            floor: p => GroundColor(new Vector3(p.X, HeightAt(p.X, p.Y), p.Y), 0f));
        // The lake and the forest round it, up to well above the treetops.
        map.PlayArea = new Quarvelline.Maps.WorldBox(new Vector3(0f, 45f, 0f), new Vector3(2f * ForestEdge, 110f, 2f * ForestEdge));

        Lighthouse(map);
        Pier(map);
        FireTower(map);
        Forest(map);
        Shore(map);

        map.PreviewView(new Vector3(-60f, 22f, -96f), new Vector3(30f, 6f, -10f));

        // Low over the water past the pier and round the lighthouse, up over the trees to the fire tower and the
        // trail, and back across the lake.
        map.Flyover(new(-20f, 7f, -58f), new(20f, 8f, -48f), new(56f, 10f, -22f), new(40f, 12f, 10f), new(-10f, 14f, 30f),
            new(-60f, 24f, 40f), new(-100f, 32f, 30f), new(-140f, 34f, 56f), new(-124f, 36f, 88f), new(-92f, 32f, 70f),
            new(-80f, 30f, 10f), new(-74f, 20f, -40f), new(-48f, 10f, -62f));
    }

    private static Color GroundColor(Vector3 p, float slope)
    {
        var r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        var shore = ShoreAt(p.X, p.Z);
        var v = (MathF.Sin(p.X * 0.23f + p.Z * 0.17f) + MathF.Sin(p.Z * 0.31f - p.X * 0.19f)) * 0.5f;
        Color c;
        if (p.Y < WaterLevel + 0.6f) c = Color.Lerp(new Color(0.62f, 0.57f, 0.44f), new Color(0.34f, 0.36f, 0.3f), Math.Clamp(-p.Y / 4f, 0f, 1f));
        else if (r < shore + 5f || Vector2.Distance(new Vector2(p.X, p.Z), Island) < IslandRadius * 0.8f) c = new Color(0.58f, 0.55f, 0.43f);
        else
        {
            // Moss and needles under the trees; the trail and the clearing worn to earth and grass.
            c = Color.Lerp(new Color(0.24f, 0.35f, 0.17f), new Color(0.36f, 0.3f, 0.2f), Math.Clamp(v * 0.5f + 0.3f, 0f, 1f) * 0.5f);
            if (Vector2.Distance(new Vector2(p.X, p.Z), Clearing) < ClearingRadius) c = new Color(0.42f, 0.52f, 0.24f);
            if (DistanceToLines(Trail, p.X, p.Z) < 2.2f) c = new Color(0.46f, 0.37f, 0.25f);
        }
        // Up the mountains: grass, then bare rock on the steep faces, then snow.
        var high = Math.Clamp((p.Y - 12f) / 30f, 0f, 1f);
        c = Color.Lerp(c, new Color(0.38f, 0.45f, 0.3f), high);
        c = Color.Lerp(c, new Color(0.5f, 0.5f, 0.5f), Math.Clamp((slope - 0.35f) * 3f, 0f, 1f) * high);
        c = Color.Lerp(c, new Color(0.94f, 0.95f, 0.97f), Math.Clamp((p.Y - 80f) / 10f, 0f, 1f));
        return (c * (0.96f + v * 0.05f)) with { A = 1f };
    }

    private static void Lighthouse(MapBuilder map)
    {
        var foot = new Vector3(Island.X, HeightAt(Island.X, Island.Y) - 0.3f, Island.Y);
        var red = new Color(0.82f, 0.16f, 0.12f);
        var white = new Color(0.95f, 0.94f, 0.9f);
        map.Cylinder(foot, 3.4f, 1.2f, new Color(0.55f, 0.54f, 0.52f));
        // Four bands, tapering.
        const float height = 16f, bands = 4f;
        for (var i = 0; i < bands; i++)
        {
            var r0 = 2.5f - 0.85f * i / bands;
            var r1 = 2.5f - 0.85f * (i + 1) / bands;
            map.RoundTower(foot + new Vector3(0f, 1.2f + i * height / bands, 0f), r0, r1, height / bands, i % 2 == 0 ? white : red);
        }
        var top = foot + new Vector3(0f, 1.2f + height, 0f);
        map.Cylinder(top, 2.3f, 0.3f, new Color(0.2f, 0.2f, 0.22f));
        map.Cylinder(top + new Vector3(0f, 0.3f, 0f), 1.25f, 2f, new Color(0.25f, 0.28f, 0.3f));
        map.GlowBox(top + new Vector3(0f, 1.3f, 0f), new Vector3(1.6f, 1.2f, 1.6f), MapBuilder.LampLight, 1.2f, Quaternion.Identity, solid: false);
        map.Cone(top + new Vector3(0f, 2.3f, 0f), 1.6f, 1.5f, red, solid: true);
        // The keeper's hut and rocks round the shore.
        map.Building(new Vector2(Island.X - 6f, Island.Y + 4f), new Vector3(4f, 2.8f, 5f), white, 20f, RoofKind.Gable, red, storey: 0f);
        for (var i = 0; i < 9; i++)
        {
            var a = i * 0.7f + 0.3f;
            var d = IslandRadius * (0.7f + 0.2f * MapBuilder.Hash(i, 7f));
            map.Rock(Island.X + MathF.Sin(a) * d, Island.Y + MathF.Cos(a) * d, 1.2f + MapBuilder.Hash(i, 2f) * 1.4f);
        }
    }

    private static void Pier(MapBuilder map)
    {
        map.Pier(PierStart, 0f, PierLength, 3f, -2.5f, MapBuilder.Wood);
        // A boat moored by the head, mooring posts, a boathouse on the shore.
        var boat = new Color(0.2f, 0.35f, 0.55f);
        using (map.Detail(0.4f))
        {
            map.Box(new Vector3(PierStart.X + 2.8f, 0.2f, PierStart.Z + PierLength - 6f), new Vector3(1.4f, 0.5f, 4f), boat, 4f, solid: false);
            map.Box(new Vector3(PierStart.X + 2.8f, 0.5f, PierStart.Z + PierLength - 6f), new Vector3(1.2f, 0.1f, 1f), MapBuilder.Wood, 4f, solid: false);
        }
        map.Building(new Vector2(PierStart.X - 7f, PierStart.Z - 6f), new Vector3(6f, 3f, 5f), new Color(0.5f, 0.34f, 0.22f), 0f, RoofKind.Gable, new Color(0.3f, 0.3f, 0.32f), storey: 0f);
    }

    private static void FireTower(MapBuilder map)
    {
        var foot = new Vector3(Clearing.X, ClearingLevel - 0.2f, Clearing.Y);
        var timber = new Color(0.45f, 0.32f, 0.22f);
        // Braced above head height, open below so the trail runs between the legs.
        map.LatticeTower(foot, TowerBase, 3.6f, TowerHeight, timber, storey: 4.5f, openBelow: 4.4f, beam: 0.26f);
        var cab = foot + new Vector3(0f, TowerHeight, 0f);
        map.Box(cab + new Vector3(0f, 0.15f, 0f), new Vector3(5f, 0.3f, 5f), timber);
        map.Box(cab + new Vector3(0f, 0.85f, 0f), new Vector3(4.6f, 1.1f, 4.6f), new Color(0.55f, 0.4f, 0.27f));
        map.Box(cab + new Vector3(0f, 1.85f, 0f), new Vector3(4.4f, 0.9f, 4.4f), MapBuilder.WindowBlue);
        map.Roof(cab + new Vector3(0f, 2.3f, 0f), 5f, 5f, 0f, RoofKind.Gable, new Color(0.3f, 0.22f, 0.18f));
        // A camp at the clearing's edge: tents, logs round a fire ring.
        using (map.Detail(0.5f))
        {
            var camp = Clearing + new Vector2(8f, -12f);
            map.Cone(new Vector3(camp.X, ClearingLevel - 0.05f, camp.Y), 1.6f, 1.8f, new Color(0.85f, 0.45f, 0.15f));
            map.Cone(new Vector3(camp.X + 4f, ClearingLevel - 0.05f, camp.Y - 2f), 1.4f, 1.6f, new Color(0.25f, 0.5f, 0.35f));
            map.Cylinder(new Vector3(camp.X + 2f, ClearingLevel - 0.1f, camp.Y + 3f), 0.8f, 0.25f, new Color(0.4f, 0.38f, 0.36f), solid: false);
            foreach (var a in new[] { 0.3f, 2.2f, 4.1f })
                map.Box(new Vector3(camp.X + 2f + MathF.Sin(a) * 2f, ClearingLevel + 0.15f, camp.Y + 3f + MathF.Cos(a) * 2f), new Vector3(0.4f, 0.35f, 1.8f), MapBuilder.Bark, a * 57.3f + 90f, solid: false);
        }
    }

    /// <summary>
    /// The dense forest: trees on a jittered grid from the shore to the mountains' foot, kept off the lake's
    /// shore, the clearing and the trail, with tall pines lining the trail close on both sides.
    /// </summary>
    private static void Forest(MapBuilder map)
    {
        const float spacing = 8f;
        for (var gx = -ForestEdge - 20f; gx <= ForestEdge + 20f; gx += spacing)
        for (var gz = -ForestEdge - 20f; gz <= ForestEdge + 20f; gz += spacing)
        {
            var v = MapBuilder.Hash(gx, gz);
            var x = gx + (MapBuilder.Hash(gz, gx) - 0.5f) * spacing * 0.8f;
            var z = gz + (v - 0.5f) * spacing * 0.8f;
            var r = MathF.Sqrt(x * x + z * z);
            var shore = ShoreAt(x, z);
            if (r < shore + 7f || r > ForestEdge + 25f * v) continue;
            if (Vector2.Distance(new Vector2(x, z), Clearing) < ClearingRadius + 1f) continue;
            if (Vector2.Distance(new Vector2(x, z), new Vector2(PierStart.X, PierStart.Z)) < 14f) continue;
            var line = DistanceToLines(Trail, x, z);
            if (line < 3.4f) continue;
            // Densest where a pilot sees it close: along the shore and the trail; thinner deep in the woods.
            if (line > 24f && r > shore + 40f && MapBuilder.Hash(z, x) < 0.5f) continue;
            var h = HeightAt(x, z);
            if (h > 45f) continue;
            TreeSpecies species;
            if (line < 6f) species = TreeSpecies.Pine;
            else if (r < shore + 16f && v < 0.5f) species = TreeSpecies.Birch;
            else species = v < 0.45f ? TreeSpecies.Spruce : v < 0.65f ? TreeSpecies.Fir : v < 0.85f ? TreeSpecies.Pine : TreeSpecies.Birch;
            var scale = 0.9f + MapBuilder.Hash(x, z) * 0.7f;
            var height = species switch
            {
                TreeSpecies.Spruce => 10f, TreeSpecies.Fir => 12f, TreeSpecies.Pine => 15f, _ => 10f,
            } * scale;
            map.Tree(species, x, z, height);
            if (v > 0.7f && line > 5f) map.Bush(x + 2.5f, z - 1.5f, 1.3f, 0.7f);
        }
    }

    private static void Shore(MapBuilder map)
    {
        // Boulders along the water's edge, reeds in the shallows.
        for (var i = 0; i < 48; i++)
        {
            var a = i * MathF.Tau / 48f + MapBuilder.Hash(i, 1f) * 0.08f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var shore = ShoreAt(dir.X, dir.Y);
            var p = dir * (shore + 2f + MapBuilder.Hash(i, 4f) * 3f);
            if (Vector2.Distance(p, new Vector2(PierStart.X, PierStart.Z)) < 8f) continue;
            if (i % 3 == 0) map.Rock(p.X, p.Y, 1f + MapBuilder.Hash(i, 9f) * 1.6f);
            else
                using (map.Detail(0.8f))
                    for (var k = 0; k < 3; k++)
                    {
                        var q = dir * (shore - 1.5f - k * 0.4f) + new Vector2(dir.Y, -dir.X) * (k - 1) * 0.5f;
                        map.Cone(new Vector3(q.X, HeightAt(q.X, q.Y) - 0.1f, q.Y), 0.12f, 1.3f + k * 0.3f, new Color(0.42f, 0.52f, 0.26f));
                    }
        }
    }
}
