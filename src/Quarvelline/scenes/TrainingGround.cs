using System.Numerics;
using Quarvelline.Controls;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;
using Quarvelline.Gameplay;
using Quarvelline.Maps;
using Quarvelline.UI;

namespace Quarvelline.Scenes;

/// <summary>
/// The training field "testing": a flat meadow in a bowl of low hills, a ring of gates, a slalom of poles and
/// buildings along the edges.
/// </summary>
public static class TrainingGround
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

    private const float GateWidth = 3.2f, GateHeight = 2.6f, GateBar = 0.22f, GateLift = 1.2f;
    private static readonly Mesh HighlightMesh = BuildHighlightMesh();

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

    public static void Build(Scene scene)
    {
        SetLook();
        BuildSun();
        BuildTerrain();

        var env = new StaticGeometry("Environment");
        // The frames are merged with the rest of the map; the gates themselves (opening and highlight) stay
        // separate under their own root, so they can show their state.
        var gates = new GameObject("Gates");
        var gateMat = Palette.Glowing("Gate", Palette.GateOrange, 0.35f);
        var gateAltMat = Palette.Glowing("Gate Start", Palette.GateMagenta, 0.35f);
        var highlightMat = Palette.GateHighlight();
        for (var i = 0; i < RingGates; i++)
        {
            // Gate 0 stands west of the centre, on the runway's line and facing the start; the others follow it
            // round the ring clockwise seen from above, each facing along the ring.
            var angle = 270f + 360f * i / RingGates;
            var dir = Vector3.Transform(Vector3.UnitZ, Rotation3.Euler(0, angle, 0));
            var pos = RingCenter + dir * RingRadius;
            BuildGate(env, gates.Transform, $"Gate {i}", pos with { Y = HeightAt(pos.X, pos.Z) }, angle + 90f, i == 0 ? gateAltMat : gateMat, highlightMat);
        }

        BuildSlalom(env);
        BuildLaunchPad(env);
        BuildBuildings(env);
        BuildTrees(env);
        env.Merge();

        var spawnObject = new GameObject("Spawn 0");
        spawnObject.Transform.SetPositionAndRotation(new Vector3(0f, 0.25f, -42f), Quaternion.Identity);
        var spawn = spawnObject.AddComponent<SpawnPoint>();

        var parts = DroneFactory.Build(spawn, spawnObject.Transform.Position, spawnObject.Transform.Rotation);
        EffectsFactory.Build(parts);

        new GameObject("TouchControls").AddComponent<TouchControls>();
        var router = new GameObject("InputRouter").AddComponent<InputRouter>();

        var session = new GameObject("GameSession").AddComponent<GameSession>();
        session.drone = parts.Drone;
        session.router = router;
        session.ghostMaterial = Palette.Ghost();
        session.tutorialPanel = typeof(TutorialPanel);

        // The playable box: the whole field and its hills, well above the tower.
        var bounds = new GameObject("MapBounds").AddComponent<MapBounds>();
        bounds.Transform.Position = BoundsCenter;
        bounds.size = BoundsSize;
        bounds.drone = parts.Drone;

        // The menu's picture: over the launch pad toward the ring, the hangar and the tower.
        PreviewViewpoint.Create(new Vector3(-22f, 10f, -28f), new Vector3(30f, 2f, 40f));
        // The loader's splash: the drone close up over the ring.
        var splash = PreviewViewpoint.Create(new Vector3(-8f, 4.2f, 2f), new Vector3(30f, 3f, 40f), 50f, Quarvelline.Core.SceneLoader.SplashResource);
        splash.showDrone = true;

        new GameObject("PerfProbe").AddComponent<Quarvelline.Core.PerfProbe>();
        // The benchmark's loop over the field, clear of the buildings and the tower; idle in normal play.
        Quarvelline.Core.BenchmarkFlyover.Create(parts.Drone, new(0f, 6f, -30f), new(0f, 9f, 20f), new(30f, 12f, 48f),
            new(55f, 14f, 20f), new(40f, 10f, -30f), new(-30f, 14f, -50f), new(-48f, 10f, 0f), new(-35f, 13f, 45f));
        // Quality: pipelines, post effects, fog at the draw distance, cameras' far clip.
        Quarvelline.Graphics.SceneGraphics.Build();
        new GameObject("Ambience").AddComponent<Quarvelline.Audio.AmbientAudio>().Kind = Quarvelline.Audio.AmbientKind.Field;
        new GameObject("GameAudio").AddComponent<Quarvelline.Audio.GameAudio>();
        new GameObject("SettingsScreen").AddComponent<SettingsScreen>();
        new GameObject("PauseMenu").AddComponent<PauseMenu>().catalog = MapCatalogs.Default;
        new GameObject("RaceMenu").AddComponent<RaceMenu>();
        new GameObject("RaceHud").AddComponent<RaceHud>();
        // The flight HUD finds the drone, router, camera rig, menus and graphics manager itself.
        new GameObject("FlightHud").AddComponent<FlightHud>();
    }

    private static void SetLook()
    {
        var horizon = new Color(0.74f, 0.83f, 0.93f);
        RenderSettings.SkyTopColor = new Color(0.29f, 0.5f, 0.84f);
        RenderSettings.SkyHorizonColor = horizon;
        RenderSettings.SkyGroundColor = new Color(0.55f, 0.62f, 0.55f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = horizon;
        RenderSettings.FogStart = 70f;
        RenderSettings.FogEnd = 330f;
        RenderSettings.AmbientColor = new Color(0.46f, 0.5f, 0.58f);
    }

    private static void BuildSun()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation3.Euler(52f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
    }

    private static void BuildTerrain()
    {
        // The field in fine cells, and a coarse outer ring out to beyond the longest draw distance, so the map's
        // edge always lies in the fog.
        BuildTerrainPatch("Terrain", Size, Cell, sinkInside: 0f);
        BuildTerrainPatch("Terrain Far", OuterSize, OuterCell, sinkInside: Size / 2f - 4f);
    }

    public const float OuterSize = 896f;
    public const float OuterCell = 16f;

    private static void BuildTerrainPatch(string name, float size, float cell, float sinkInside)
    {
        var n = (int)(size / cell) + 1;
        var heights = new float[n, n];
        var origin = new Vector3(-size / 2f, 0f, -size / 2f);
        for (var x = 0; x < n; x++)
        for (var z = 0; z < n; z++)
        {
            var wx = origin.X + x * cell;
            var wz = origin.Z + z * cell;
            var h = HeightAt(wx, wz);
            // Under the fine field the coarse ring drops out of sight.
            if (sinkInside > 0 && MathF.Abs(wx) < sinkInside && MathF.Abs(wz) < sinkInside) h -= 3f;
            heights[x, z] = h;
        }

        var terrain = new GameObject(name);
        terrain.Transform.Position = origin;
        var mesh = MeshBuilder.Heightfield(heights, cell, (p, slope) => GroundColor(p + origin, slope));
        var renderer = terrain.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = Palette.VertexLit(name);
        terrain.AddComponent<HeightfieldCollider>().SetHeights(heights, cell);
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

    private static void BuildGate(StaticGeometry env, Transform gates, string name, Vector3 groundPoint, float yaw, Material material, Material highlightMaterial)
    {
        const float width = GateWidth, height = GateHeight, bar = GateBar, lift = GateLift;
        var rotation = Rotation3.Euler(0, yaw, 0);
        var frame = new GameObject(name + " Frame", env.Root.Transform);
        frame.Transform.SetLocalPositionAndRotation(groundPoint, rotation);
        var t = frame.Transform;
        var leg = Palette.Solid("Gate Leg", new Color(0.3f, 0.3f, 0.32f));
        env.Box("Leg L", new Vector3(-width / 2f, lift / 2f, 0), new Vector3(0.12f, lift, 0.12f), leg, 0, t);
        env.Box("Leg R", new Vector3(width / 2f, lift / 2f, 0), new Vector3(0.12f, lift, 0.12f), leg, 0, t);
        env.Box("Bottom", new Vector3(0, lift, 0), new Vector3(width + bar, bar, bar), material, 0, t);
        env.Box("Top", new Vector3(0, lift + height, 0), new Vector3(width + bar, bar, bar), material, 0, t);
        env.Box("Side L", new Vector3(-width / 2f, lift + height / 2f, 0), new Vector3(bar, height, bar), material, 0, t);
        env.Box("Side R", new Vector3(width / 2f, lift + height / 2f, 0), new Vector3(bar, height, bar), material, 0, t);

        // The opening is the free space inside the bars.
        var gateObject = new GameObject(name, gates);
        gateObject.Transform.SetPositionAndRotation(groundPoint, rotation);
        var highlightObject = new GameObject("Highlight", gateObject.Transform);
        var highlight = highlightObject.AddComponent<MeshRenderer>();
        highlight.Mesh = HighlightMesh;
        highlight.SharedMaterial = highlightMaterial;
        highlight.CastShadows = false;
        highlight.Enabled = false;
        gateObject.AddComponent<Gate>().Configure(width - bar, lift + bar / 2f, height - bar, highlight);
    }

    /// <summary>A thin glowing border just inside a gate's bars.</summary>
    private static Mesh BuildHighlightMesh()
    {
        const float w = GateWidth - GateBar, h = GateHeight - GateBar, y0 = GateLift + GateBar / 2f, s = 0.12f, d = GateBar + 0.04f;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, y0 + s / 2f, 0), new Vector3(w, s, d));
        b.AddBox(new Vector3(0, y0 + h - s / 2f, 0), new Vector3(w, s, d));
        b.AddBox(new Vector3(-w / 2f + s / 2f, y0 + h / 2f, 0), new Vector3(s, h, d));
        b.AddBox(new Vector3(w / 2f - s / 2f, y0 + h / 2f, 0), new Vector3(s, h, d));
        return b.ToMesh("Gate Highlight");
    }

    private static void BuildSlalom(StaticGeometry env)
    {
        var pole = Palette.Solid("Slalom Pole", Color.White);
        for (var i = 0; i < 9; i++)
        {
            var x = -58f + (i % 2 == 0 ? -2.5f : 2.5f);
            var z = -35f + i * 9f;
            var basePoint = new Vector3(x, HeightAt(x, z) - 0.2f, z);
            // Red and white bands make the poles readable at speed.
            for (var band = 0; band < 4; band++)
                env.Cylinder($"Pole {i}.{band}", basePoint + new Vector3(0, band * 1.2f, 0), 0.16f, 1.2f, pole, band % 2 == 0 ? Palette.PoleRed : Palette.PoleWhite, solid: false);
            var body = new GameObject($"Pole {i} Body", env.Root.Transform);
            body.Transform.LocalPosition = basePoint + new Vector3(0, 2.4f, 0);
            body.AddComponent<BoxCollider>().Size = new Vector3(0.26f, 4.8f, 0.26f);
        }
    }

    private static void BuildLaunchPad(StaticGeometry env)
    {
        var pad = Palette.Solid("Pad", Palette.Asphalt);
        var marking = Palette.Solid("Pad Marking", Palette.PadMarking);
        env.Box("Launch Pad", new Vector3(0f, 0.05f, -42f), new Vector3(4f, 0.1f, 4f), pad);
        env.Box("Pad Line A", new Vector3(0f, 0.105f, -42f), new Vector3(3.4f, 0.01f, 0.14f), marking, 0, solid: false);
        env.Box("Pad Line B", new Vector3(0f, 0.105f, -42f), new Vector3(0.14f, 0.01f, 3.4f), marking, 0, solid: false);
        env.Box("Runway", new Vector3(0f, 0.03f, -20f), new Vector3(6f, 0.06f, 40f), pad, 0);
    }

    private static void BuildBuildings(StaticGeometry env)
    {
        var walls = new[]
        {
            new Color(0.86f, 0.82f, 0.74f), new Color(0.7f, 0.76f, 0.82f), new Color(0.84f, 0.66f, 0.5f),
            new Color(0.62f, 0.68f, 0.6f), new Color(0.9f, 0.88f, 0.84f),
        };
        var wall = Palette.Solid("Wall", Color.White);
        var roof = Palette.Solid("Roof", new Color(0.34f, 0.3f, 0.3f));
        var window = Palette.Solid("Window", new Color(0.2f, 0.3f, 0.42f));
        var rng = new Random(7);

        // Hangar at the north edge.
        env.Box("Hangar", new Vector3(-20f, 5f, 72f), new Vector3(30f, 10f, 18f), wall).GetComponent<MeshRenderer>()!.ColorOverride = new Color(0.66f, 0.7f, 0.74f);
        env.Box("Hangar Roof", new Vector3(-20f, 10.4f, 72f), new Vector3(31f, 0.8f, 19f), roof);
        env.Box("Hangar Door", new Vector3(-20f, 3.5f, 62.9f), new Vector3(16f, 7f, 0.2f), window, 0, solid: false);
        // Control tower.
        env.Box("Tower", new Vector3(28f, 9f, 70f), new Vector3(5f, 18f, 5f), wall).GetComponent<MeshRenderer>()!.ColorOverride = walls[4];
        env.Box("Tower Cab", new Vector3(28f, 19.5f, 70f), new Vector3(7f, 3f, 7f), window);
        env.Box("Tower Roof", new Vector3(28f, 21.3f, 70f), new Vector3(7.6f, 0.6f, 7.6f), roof);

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
            var block = env.Box($"Block {i}", new Vector3(c.X, ground + h / 2f, c.Z), new Vector3(w, h, d), wall, yaw);
            block.GetComponent<MeshRenderer>()!.ColorOverride = walls[i % walls.Length];
            env.Box($"Block {i} Roof", new Vector3(c.X, ground + h + 0.25f, c.Z), new Vector3(w + 0.4f, 0.5f, d + 0.4f), roof, yaw);
        }

        // Containers by the hangar for low-level flying.
        var containerColors = new[] { new Color(0.75f, 0.2f, 0.15f), new Color(0.15f, 0.4f, 0.65f), new Color(0.2f, 0.55f, 0.3f) };
        for (var i = 0; i < 6; i++)
        {
            var c = new Vector3(4f + (i % 3) * 3.2f, 1.3f + (i / 3) * 2.6f, 58f);
            env.Box($"Container {i}", c, new Vector3(2.5f, 2.6f, 6f), wall).GetComponent<MeshRenderer>()!.ColorOverride = containerColors[i % 3];
        }
    }

    private static void BuildTrees(StaticGeometry env)
    {
        var trunk = Palette.Solid("Trunk", new Color(0.42f, 0.3f, 0.2f));
        var crown = Palette.Solid("Crown", Color.White);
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
            env.Cylinder($"Tree {i}", new Vector3(x, ground - 0.2f, z), 0.22f, h * 0.4f, trunk);
            env.Cone($"Tree {i} Crown", new Vector3(x, ground + h * 0.3f, z), 1.6f + rng.NextSingle(), h * 0.8f, crown, greens[i % 3], solid: true);
        }
    }
}
