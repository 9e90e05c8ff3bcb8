/*
 * Runs the same checks against any MapScene: shared components, bounds, ground cover, and tracks
 * that can be flown and finished. The constructor prepares the game and registers scenes, and each
 * public check then loads the map itself, so checks do not depend on one another's order. The two
 * checks that move a drone through the gates reload the map for every track. Failure messages
 * start with the map id because many maps share this code.
 */
using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.CameraSystem;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Effects;
using Quarvelline.Engine;
using Quarvelline.Engine.Logging;
using Quarvelline.Engine.Rendering;
using Quarvelline.Gameplay;
using Quarvelline.Graphics;
using Quarvelline.Maps;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Kit;
using Quarvelline.Tests.Core;
using Quarvelline.UI;

namespace Quarvelline.Tests.Scenes;

/// <summary>What every map scene must hold and allow, checked on one map loaded headless.</summary>
internal sealed class MapContract : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();
    private readonly MapScene map;

    /// <summary>
    /// The callback runs after the catalogue scenes are registered, so a caller can add a map the
    /// catalogue does not list.
    /// </summary>
    public MapContract(MapScene map, Action<SceneManager>? register = null)
    {
        this.map = map;
        GameBootstrap.Initialize();
        MapCatalogs.RegisterScenes(host.Scenes);
        register?.Invoke(host.Scenes);
    }

    public void Dispose()
    {
        // The host closes first, while the data folder still exists; the records store is static
        // and would otherwise carry its state into the next test.
        host.Dispose();
        RecordsStore.ResetForTests();
        data.Dispose();
    }

    private void Load()
    {
        host.Scenes.LoadScene(map.Scene);
        // One frame is run so that components have started before a check reads them.
        host.RunFrame(1 / 60.0);
    }

    /// <summary>The scene loads without an error and holds exactly one of every shared component, wired to one another.</summary>
    public void HoldsTheSharedComponents()
    {
        Load();
        Assert.Empty(data.Sink.Messages(LogLevel.Error));
        var types = new[]
        {
            typeof(DroneController), typeof(FpvCamera), typeof(ChaseCamera), typeof(CameraRig), typeof(CrashEffects),
            typeof(VideoNoise), typeof(FpvOsd), typeof(TouchControls), typeof(InputRouter), typeof(GameSession),
            typeof(MapBounds), typeof(PerfProbe), typeof(BenchmarkFlyover), typeof(GraphicsManager), typeof(PostProcessVolume),
            typeof(AmbientAudio), typeof(GameAudio), typeof(SettingsScreen), typeof(PauseMenu), typeof(RaceMenu),
            typeof(RaceHud), typeof(FlightHud), typeof(Light), typeof(SceneLook),
        };
        // Inactive objects are included, since menus and screens may be hidden after loading.
        var all = GameObject.FindObjectsByType<Component>(includeInactive: true);
        foreach (var type in types)
        {
            // The exact type is compared, so a derived component does not count as its base.
            var count = all.Count(c => c.GetType() == type);
            Assert.True(count == 1, $"{map.Id}: {count} of {type.Name}, not one");
        }
        var drone = GameObject.FindAnyObjectByType<DroneController>()!;
        Assert.NotNull(drone.Transform.Find("Visual"));
        Assert.Equal(map.Ambience, GameObject.FindAnyObjectByType<AmbientAudio>()!.Kind);
        var session = GameObject.FindAnyObjectByType<GameSession>()!;
        Assert.Same(drone, session.Drone);
        Assert.NotEmpty(session.StartPoints);
        foreach (var start in GameObject.FindObjectsByType<SpawnPoint>())
        {
            var name = start.GameObject.Name;
            // A start is tied to a track by reference, so a second start placed at the same spot
            // still needs a short name of its own.
            Assert.True(MapBuilder.IsShortName(name) || session.Tracks.Any(t => ReferenceEquals(t.StartPoint, start)),
                $"{map.Id}: the start point '{name}' is neither a track's start nor named by a number or letter");
        }
    }

    /// <summary>The bounds hold every start, gate, respawn point beyond a gate and flyover waypoint.</summary>
    public void BoundsHoldEverything()
    {
        Load();
        var bounds = GameObject.FindAnyObjectByType<MapBounds>()!.WorldBounds;
        foreach (var s in GameObject.FindObjectsByType<SpawnPoint>())
            Assert.True(bounds.Contains(s.Transform.Position), $"{map.Id}: start '{s.GameObject.Name}' outside the bounds");
        foreach (var g in GameObject.FindObjectsByType<Gate>())
        {
            Assert.True(bounds.Contains(g.Center), $"{map.Id}: gate '{g.GameObject.Name}' outside the bounds");
            // MapBounds returns a drone found outside the box to its spawn, so a respawn point out
            // there would throw the pilot off the track.
            Assert.True(bounds.Contains(g.Center + g.Forward * MapRig.RespawnBeyondGate), $"{map.Id}: the respawn beyond '{g.GameObject.Name}' is outside the bounds");
        }
        var flyover = GameObject.FindAnyObjectByType<BenchmarkFlyover>()!;
        Assert.NotNull(flyover.path);
        Assert.True(flyover.path!.ChildCount >= 3, $"{map.Id}: the flyover needs at least 3 waypoints");
        for (var i = 0; i < flyover.path.ChildCount; i++)
            Assert.True(bounds.Contains(flyover.path.GetChild(i).Position), $"{map.Id}: flyover waypoint {i} outside the bounds");
    }

    /// <summary>
    /// Looking straight down anywhere inside the bounds, the view meets something solid to draw: ground hidden
    /// under water may only lie under water that is drawn opaque, or the hole would show through it.
    /// </summary>
    public void NoHoleShowsFromAbove()
    {
        // Points are sampled at the centres of 1 m squares, half a step in from the edge; halving
        // the step makes four times as many.
        const float step = 1f;
        Load();
        var bounds = GameObject.FindAnyObjectByType<MapBounds>()!.WorldBounds;
        // Opaque triangles in world space, by the 8 m squares their outlines touch.
        const float bucket = 8f;
        // Floor keeps the squares even across zero: -0.5 falls in square -1, where a plain cast
        // would put it in 0 together with 0.5. Triangles and sample points must use this same
        // function to meet.
        static int Cell(float v) => (int)MathF.Floor(v / bucket);
        var opaque = new Dictionary<(int, int), List<(Vector3 A, Vector3 B, Vector3 C)>>();
        foreach (var r in GameObject.FindObjectsByType<MeshRenderer>(includeInactive: true))
        {
            // Only opaque surfaces close a hole; see-through water is skipped, so the ground
            // beneath it has to do so.
            if (r.Mesh is not { } mesh || r.SharedMaterial is not { Blend: BlendMode.Opaque }) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (var t = 0; t + 2 < idx.Length; t += 3)
            {
                (Vector3 A, Vector3 B, Vector3 C) tri = (Vector3.Transform(v[idx[t]], m), Vector3.Transform(v[idx[t + 1]], m), Vector3.Transform(v[idx[t + 2]], m));
                var min = Vector3.Min(tri.A, Vector3.Min(tri.B, tri.C));
                var max = Vector3.Max(tri.A, Vector3.Max(tri.B, tri.C));
                // A triangle goes into every square its bounding box touches: one spanning x from
                // 5 to 20 is listed in squares 0, 1 and 2. A sample point then needs to search
                // only its own square.
                for (var bx = Cell(min.X); bx <= Cell(max.X); bx++)
                for (var bz = Cell(min.Z); bz <= Cell(max.Z); bz++)
                {
                    if (!opaque.TryGetValue((bx, bz), out var list)) opaque[(bx, bz)] = list = new();
                    list.Add(tri);
                }
            }
        }
        var holes = new List<Vector2>();
        for (var x = bounds.Min.X + step / 2; x < bounds.Max.X; x += step)
        for (var z = bounds.Min.Z + step / 2; z < bounds.Max.Z; z += step)
        {
            // A square with no list has no opaque triangle near it, so the point counts as a hole.
            var covered = opaque.TryGetValue((Cell(x), Cell(z)), out var list)
                && list.Exists(t => Covers(t.A, t.B, t.C, x, z));
            if (!covered) holes.Add(new Vector2(x, z));
        }
        // Gives the full count but only the first 12 points, enough to find the place.
        Assert.True(holes.Count == 0, $"{map.Id}: {holes.Count} points show no opaque surface from above, at {string.Join(" ", holes.Take(12))}");
    }

    // Whether the triangle, seen from above, covers the point (edges included).
    private static bool Covers(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        // The sign tells on which side of the edge from p to q the point lies. For corners (0,0),
        // (4,0), (0,4), the point (1,1) gives 4, 8 and 4 and is covered; (3,3) gives 12, -8 and 12
        // and is not.
        static float Side(Vector3 p, Vector3 q, float x, float z) => (q.X - p.X) * (z - p.Z) - (q.Z - p.Z) * (x - p.X);
        float d0 = Side(a, b, x, z), d1 = Side(b, c, x, z), d2 = Side(c, a, x, z);
        // Either sign will do as long as all agree, so winding does not matter. Zero counts as
        // inside, so a point on the seam between two triangles is not reported as a hole.
        return (d0 >= 0 && d1 >= 0 && d2 >= 0) || (d0 <= 0 && d1 <= 0 && d2 <= 0);
    }

    /// <summary>
    /// Every catalogue track is a scene track (id, title, gate count, start); the tracks keep the rules; each gate's
    /// opening stands clear of the ground; and the straight lines start to gate 0 and gate to gate are free of solid
    /// geometry and enter each gate from its back.
    /// </summary>
    public void TracksMatchAndCanBeFlown()
    {
        Load();
        // A map missing from the catalogue is checked against its own definition instead.
        var entry = MapCatalogs.Default.Find(map.Id) ?? map.ToDefinition();
        var session = GameObject.FindAnyObjectByType<GameSession>()!;
        var ids = new HashSet<string>();
        // Equal counts, unique ids and a scene track found for each id together make the match one
        // to one.
        Assert.Equal(entry.Tracks.Length, session.Tracks.Count);
        foreach (var info in entry.Tracks)
        {
            Assert.True(ids.Add(info.Id), $"{map.Id}: the track id {info.Id} twice");
            // Returns null when no track has the id, which the next line reports, but throws if
            // two do.
            var track = session.Tracks.SingleOrDefault(t => t.Id == info.Id);
            Assert.True(track is not null, $"{map.Id}: no scene track {info.Id}");
            Assert.Equal((info.Title, info.Gates), (track!.Title, track.Gates.Count));
            var plan = map.Tracks.Single(p => p.Id == info.Id);
            Assert.Empty(plan.Problems());
            Assert.Equal(plan.Start.Position, track.StartPoint!.Transform.Position);

            // The first line begins at the start point, where the drone stands, so its own body
            // must not block the ray.
            var ignore = session.Drone!.Body;
            // Lifted 0.3 m so the first ray does not begin at ground level.
            var from = track.StartPoint.Transform.Position + new Vector3(0f, 0.3f, 0f);
            for (var i = 0; i < track.Gates.Count; i++)
            {
                var gate = track.Gates[i]!;
                // Bottom is a height in the gate's own space, so it is carried into the world
                // before being compared with the ground under that point.
                var bottom = gate.Transform.TransformPoint(new Vector3(0f, gate.Bottom, 0f));
                Assert.True(bottom.Y - map.GroundAt(bottom.X, bottom.Z) >= 1f, $"{map.Id} {info.Id}: gate {i}'s opening is less than 1 m above the ground");
                var to = gate.Center;
                Assert.True(gate.CheckPass(from, to), $"{map.Id} {info.Id}: the line to gate {i} does not enter it from its back through the opening");
                var d = to - from;
                // The ray stops 5 cm short of the gate centre, so a 20 m leg is tested over 19.95
                // m and a surface right at the target does not count as an obstacle.
                var blocked = host.Physics.Raycast(from, Vector3.Normalize(d), d.Length() - 0.05f, out var hit, ignore);
                Assert.False(blocked, $"{map.Id} {info.Id}: the line to gate {i} hits '{hit.Collider?.GameObject.Name}' at {hit.Point}");
                // The next leg starts from the centre just reached, so the legs form one unbroken
                // path.
                from = to;
            }
        }
    }

    /// <summary>Each track finishes once, with its records file written, when the drone is carried through its gates in order.</summary>
    public void TracksFinishWhenCarried()
    {
        foreach (var info in map.ToDefinition().Tracks)
        {
            // Loading inside the loop gives each track a fresh session and drone, with no progress
            // left from the track before.
            Load();
            var session = GameObject.FindAnyObjectByType<GameSession>()!;
            var track = session.Tracks.Single(t => t.Id == info.Id);
            var outcome = TrackFlight.Carry(host, session, track);
            Assert.True(outcome.Finishes == 1, $"{map.Id} {info.Id}: {outcome.Finishes} finishes after {outcome.GatesPassed} gates");
            Assert.True(File.Exists(RecordsStore.RecordsPath), $"{map.Id} {info.Id}: no records file");
        }
    }

    /// <summary>The test pilot flies every track from the countdown to the finish with no crash.</summary>
    public void ThePilotFliesEveryTrack(Action<string>? report = null)
    {
        foreach (var info in map.ToDefinition().Tracks)
        {
            Load();
            var session = GameObject.FindAnyObjectByType<GameSession>()!;
            var track = session.Tracks.Single(t => t.Id == info.Id);
            var outcome = TrackFlight.Fly(host, session, track);
            // Reported before the assertion, so the figures are there for a failed flight too.
            report?.Invoke($"{map.Id} {info.Id}: {outcome}");
            // Both parts matter: a pilot that crashes, respawns and still finishes has not flown
            // the track cleanly.
            Assert.True(outcome.Finishes == 1 && outcome.Crashes == 0,
                $"{map.Id} {info.Id}: the pilot passed {outcome.GatesPassed} of {info.Gates} gates with {outcome.Crashes} crashes in {outcome.Seconds:0} s, last at {outcome.LastPosition}");
        }
    }
}
