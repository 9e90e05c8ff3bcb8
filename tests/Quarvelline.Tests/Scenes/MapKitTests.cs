/*
 * Loads map scenes into a real GameHost and checks what the map kit built: tracks, colliders,
 * moving water, render settings, detail levels and draw labels. The constructor registers the
 * catalogue's scenes and the fixture's, and a test then calls Load, which also runs one frame,
 * before it searches the live scene for components. Several tests read process-wide state such as
 * RenderSettings, QualitySettings and DrawBreakdown, so the order of loads and switches inside a
 * test matters.
 */
using System.Numerics;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;
using Quarvelline.Gameplay;
using Quarvelline.Graphics;
using Quarvelline.Maps;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;
using Quarvelline.Tests.Core;

namespace Quarvelline.Tests.Scenes;

// One test here turns the draw breakdown on for the whole process.
[Collection("Global switches")]
public sealed class MapKitTests : IDisposable
{
    private const string FixtureScene = "kit-fixture";
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();
    private readonly KitFixtureMap fixture = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so host and fixture start fresh. Scenes have to be
    /// registered here before Load can ask for them by name.
    /// </summary>
    public MapKitTests()
    {
        GameBootstrap.Initialize();
        MapCatalogs.RegisterScenes(host.Scenes);
        host.Scenes.Register(FixtureScene, fixture.Build);
    }

    public void Dispose()
    {
        // The host goes before the data folder, the reverse of the order in which the fields
        // created them.
        host.Dispose();
        data.Dispose();
    }

    private void Load(string scene)
    {
        host.Scenes.LoadScene(scene);
        host.RunFrame(1 / 60.0);
    }

    [Fact]
    public void A_track_description_gives_the_scene_track_and_the_catalogue_entry()
    {
        Load(FixtureScene);
        var plan = fixture.Tracks[0];
        Assert.Empty(plan.Problems());
        var info = Assert.Single(fixture.ToDefinition().Tracks);
        var track = Assert.Single(GameObject.FindObjectsByType<Track>());
        // The gate count is compared before the loop below, which indexes the scene track's gates
        // by the plan's positions.
        Assert.Equal((info.Id, info.Title, info.Gates), (track.Id, track.Title, track.Gates.Count));
        Assert.Equal(plan.Start.Position, track.StartPoint!.Transform.Position);
        for (var i = 0; i < plan.Gates.Count; i++)
            Assert.True(Vector3.Distance(plan.Gates[i].Center, track.Gates[i]!.Center) < 1e-3f);
        // The session offers the track's start, and the drone stands there.
        var session = GameObject.FindAnyObjectByType<GameSession>()!;
        Assert.Same(track.StartPoint, session.StartPoints[0]);
    }

    [Fact]
    public void A_door_is_a_hole_in_the_collider_and_water_is_solid_at_its_level()
    {
        Load(FixtureScene);
        var physics = host.Physics;
        // Starts 30 units in front of the hangar's centre and 2.5 up. A ray of 60 along +Z
        // therefore ends 30 units behind the centre, having crossed the front and back walls.
        var from = KitFixtureMap.HangarCenter + new Vector3(0f, 2.5f, -30f);
        // Through both doors and out the other side.
        Assert.False(physics.Raycast(from, Vector3.UnitZ, 60f, out _), "the doorway is open");
        // Beside the door, the wall.
        Assert.True(physics.Raycast(from + new Vector3(6f, 0f, 0f), Vector3.UnitZ, 60f, out var wall));
        // The front wall stands about 8 units before the centre, with half a unit allowed either
        // way, so the ray meets it roughly 22 units from its start.
        Assert.InRange(wall.Point.Z, KitFixtureMap.HangarCenter.Z - 8.5f, KitFixtureMap.HangarCenter.Z - 7.5f);
        // Above the door, the lintel.
        Assert.True(physics.Raycast(from + new Vector3(0f, 4f, 0f), Vector3.UnitZ, 60f, out _));

        // LakeCenter is a point on the ground plan, so its Y becomes the world's Z. The ray starts
        // at height 5 and reaches down to -15, and the lake's level has to lie between.
        var lake = new Vector3(KitFixtureMap.LakeCenter.X, 5f, KitFixtureMap.LakeCenter.Y);
        Assert.True(physics.Raycast(lake, -Vector3.UnitY, 20f, out var water));
        Assert.Equal(KitFixtureMap.LakeLevel, water.Point.Y, 0.01f);
    }

    [Fact]
    public void Water_and_turning_props_move_without_changing_the_map_s_picture_stamp()
    {
        Load(FixtureScene);
        var rotor = GameObject.FindAnyObjectByType<Rotator>()!;
        var water = GameObject.FindAnyObjectByType<WaterSurface>()!.GetComponent<MeshRenderer>()!;
        // The tuple holds values, not references: the rotation and the first vertex are copied
        // here, so later frames can't change what is compared.
        var rest = (rotor.Transform.Rotation, water.Mesh!.Vertices[0]);
        var stamp = SceneFingerprint.OfScene();
        for (var i = 0; i < 30; i++) host.RunFrame(1 / 60.0);
        Assert.NotEqual(rest, (rotor.Transform.Rotation, water.Mesh!.Vertices[0]));
        Assert.Equal(stamp, SceneFingerprint.OfScene());
    }

    [Fact]
    public void The_sea_s_tiles_move_together_so_no_crack_opens_between_them_and_leave_the_stamp_alone()
    {
        Load(Beach.MapId);
        var sea = GameObject.FindAnyObjectByType<SeaWaves>()!;
        var renderers = new List<MeshRenderer>();
        sea.GameObject.GetComponentsInChildren(renderers);
        var tiles = renderers.Select(r => r.Mesh!).ToArray();
        Assert.True(tiles.Length > 1);
        // Cloned because the frames below may write into the same vertex arrays; without the copy
        // a point could be compared with itself and seem never to move.
        var rest = tiles.Select(t => (Vector3[])t.Vertices.Clone()).ToArray();
        var stamp = SceneFingerprint.OfScene();
        for (var i = 0; i < 20; i++) host.RunFrame(1 / 60.0);
        // Moving waves leave the map's picture stamp as it was.
        Assert.Equal(stamp, SceneFingerprint.OfScene());
        // Heights by resting X and Z. A point on the border of two tiles turns up once for each
        // tile under the same key, which is how neighbours are matched without knowing the layout.
        var at = new Dictionary<Vector2, float>();
        var moved = 0;
        for (var t = 0; t < tiles.Length; t++)
        for (var i = 0; i < rest[t].Length; i++)
        {
            var key = new Vector2(rest[t][i].X, rest[t][i].Z);
            var y = tiles[t].Vertices[i].Y;
            // Exact equality, with no tolerance: tiles must compute the same height for a shared
            // point, as even a small difference would open a crack.
            if (at.TryGetValue(key, out var other)) Assert.Equal(other, y);
            else at[key] = y;
            if (MathF.Abs(y - rest[t][i].Y) > 1e-3f) moved++;
        }
        Assert.True(moved > at.Count / 2, $"{moved} of {at.Count} points moved");
    }

    [Fact]
    public void Every_scene_starts_from_its_own_look()
    {
        Load(TrainingGround.SceneName);
        var training = new TrainingGround().Look;
        Assert.Equal(training.SkyTop, RenderSettings.SkyTopColor);
        Assert.True(RenderSettings.GlobalFloats.ContainsKey(GraphicsManager.DetailOffName));
        // Moved away from 1 on purpose, so that the check after the next load proves the value was
        // reset and not merely left alone.
        QualitySettings.LodBias = 3.5f;

        Load(SceneLoader.MainMenuScene);
        Assert.Equal(RenderSettings.DefaultSkyTopColor, RenderSettings.SkyTopColor);
        Assert.Equal(RenderSettings.DefaultFogEnd, RenderSettings.FogEnd);
        Assert.Equal(RenderSettings.DefaultAmbientColor, RenderSettings.AmbientColor);
        // The training ground put at least DetailOffName in here, so an empty table shows that
        // loading the menu cleared it.
        Assert.Empty(RenderSettings.GlobalFloats);
        Assert.Equal(1f, QualitySettings.LodBias);
        Assert.Null(RenderSettings.Sun);

        Load(FixtureScene);
        Assert.Equal(fixture.Look.SkyTop, RenderSettings.SkyTopColor);
        Assert.Equal(fixture.Look.SkyHorizon, RenderSettings.FogColor);
        Assert.Equal(1f, RenderSettings.GlobalFloats[KitFixtureMap.GlobalName]);
        Assert.NotNull(RenderSettings.Sun);
    }

    [Fact]
    public void Trees_switch_to_their_far_version_and_bushes_follow_the_detail_density()
    {
        Load(FixtureScene);
        var lods = GameObject.FindObjectsByType<LodGroup>();
        Assert.NotEmpty(lods);
        var lod = lods[0];
        // Viewed from its own centre the distance is zero, which must give the finest level, 0.
        // From 300 units away the far version, level 1, takes over.
        lod.Refresh(lod.Center);
        Assert.Equal(0, lod.CurrentLevel);
        lod.Refresh(lod.Center + new Vector3(0f, 0f, 300f));
        Assert.Equal(1, lod.CurrentLevel);
        // A higher bias keeps the finer version further out.
        Assert.Equal(0, lod.LevelAt(200f, 2f));

        // Inactive objects are included because the density setting in force may already have
        // switched the bush off.
        var detail = Assert.Single(GameObject.FindObjectsByType<DetailObject>(includeInactive: true));
        var graphics = GameObject.FindAnyObjectByType<GraphicsManager>()!;
        // Changing the value alone isn't what the test relies on: Apply carries it to the scene's
        // detail objects. Density 0 hides the bush and 1 brings it back.
        graphics.Current.DetailDensity = 0f;
        graphics.Apply();
        Assert.False(detail.GameObject.ActiveSelf);
        graphics.Current.DetailDensity = 1f;
        graphics.Apply();
        Assert.True(detail.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_draw_breakdown_labels_every_merged_mesh_with_its_parts_and_counts_the_view()
    {
        // Switched on before the load, so that it is in force while the scene's meshes are built
        // and merged. The finally block turns it off even when loading throws, because the switch
        // outlives this test.
        DrawBreakdown.IsOn = true;
        try
        {
            Load(FixtureScene);
            host.RunFrame(1 / 60.0);
        }
        finally
        {
            DrawBreakdown.IsOn = false;
        }
        var parts = new HashSet<string>();
        foreach (var r in GameObject.FindObjectsByType<MeshRenderer>(includeInactive: true))
        {
            // Only merged meshes are examined; a renderer that stands alone needs no list of
            // contents.
            if (!r.IsBatched) continue;
            var contents = r.GameObject.GetComponent<DrawContents>();
            Assert.NotNull(contents);
            // The triangles listed per part must add up to the whole mesh, so no part may be left
            // out or counted twice.
            Assert.Equal(r.Mesh!.TriangleCount, contents!.Triangles.Sum());
            foreach (var p in contents.Parts) parts.Add(DrawBreakdown.NameOf(p));
            foreach (var s in contents.Sections) Assert.False(string.IsNullOrEmpty(DrawBreakdown.NameOf(s)));
        }
        Assert.Contains("Tree near", parts);
        Assert.Contains("Tree far", parts);
        Assert.Contains("Bush detail 0.6", parts);
        Assert.Contains("Terrain", DrawBreakdown.Summary());
    }
}
