using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.Controls;
using Quarvelline.Core;
using Quarvelline.Engine;
using Quarvelline.Gameplay;
using Quarvelline.Graphics;
using Quarvelline.Maps;
using Quarvelline.UI;

namespace Quarvelline.Scenes.Kit;

/// <summary>
/// Adds, in one call, every shared component a map scene holds (drone, cameras, effects, controls, session,
/// bounds, probe, flyover, graphics, audio, menus and HUDs), wired to one another by reference.
/// </summary>
public static class MapRig
{
    /// <summary>Spare room around the points the bounds must hold, m (sideways; up and down get more).</summary>
    public const float BoundsMargin = 20f;
    /// <summary>How far beyond a gate the drone respawns after passing it, m.</summary>
    public const float RespawnBeyondGate = 2f;

    public static MapRigParts Build(SpawnPoint? firstSpawn, WorldBox bounds, IReadOnlyList<Vector3> flyoverPath, AmbientKind ambience, MapCatalog catalog, float fogDistanceScale = 1f)
    {
        var pose = firstSpawn.IsAlive() ? firstSpawn!.Transform : null;
        var drone = DroneFactory.Build(firstSpawn, pose?.Position ?? Vector3.Zero, pose?.Rotation ?? Quaternion.Identity);
        var effects = EffectsFactory.Build(drone);

        var touch = new GameObject("TouchControls").AddComponent<TouchControls>();
        var router = new GameObject("InputRouter").AddComponent<InputRouter>();
        router.drone = drone.Drone;
        router.cameraRig = drone.Rig;
        router.touchControls = touch;

        var session = new GameObject("GameSession").AddComponent<GameSession>();
        session.drone = drone.Drone;
        session.router = router;
        session.visual = drone.Visual;
        session.ghostMaterial = Palette.Ghost();
        session.addTutorialPanel = go => go.AddComponent<TutorialPanel>();

        var mapBounds = new GameObject("MapBounds").AddComponent<MapBounds>();
        mapBounds.Transform.Position = bounds.Center;
        mapBounds.size = bounds.Size;
        mapBounds.drone = drone.Drone;

        var probe = new GameObject("PerfProbe").AddComponent<PerfProbe>();
        if (DrawBreakdown.IsOn) new GameObject("DrawBreakdown").AddComponent<DrawBreakdown>();
        // The benchmark's loop over the map; idle in normal play.
        var flyover = flyoverPath.Count >= 3 ? BenchmarkFlyover.Create(drone.Drone, flyoverPath.ToArray()) : null;
        var graphics = SceneGraphics.Build(fogDistanceScale);

        var ambient = new GameObject("Ambience").AddComponent<AmbientAudio>();
        ambient.Kind = ambience;
        var audio = new GameObject("GameAudio").AddComponent<GameAudio>();
        audio.session = session;

        var settings = new GameObject("SettingsScreen").AddComponent<SettingsScreen>();
        settings.router = router;
        settings.graphics = graphics;
        var pause = new GameObject("PauseMenu").AddComponent<PauseMenu>();
        pause.router = router;
        pause.session = session;
        pause.catalog = catalog;
        pause.settings = settings;
        var raceMenu = new GameObject("RaceMenu").AddComponent<RaceMenu>();
        raceMenu.session = session;
        raceMenu.router = router;
        var raceHud = new GameObject("RaceHud").AddComponent<RaceHud>();
        raceHud.session = session;
        raceHud.cameraRig = drone.Rig;
        raceHud.raceMenu = raceMenu;
        var hud = new GameObject("FlightHud").AddComponent<FlightHud>();
        hud.drone = drone.Drone;
        hud.router = router;
        hud.cameraRig = drone.Rig;
        hud.pauseMenu = pause;
        hud.raceMenu = raceMenu;
        hud.graphics = graphics;

        return new MapRigParts(drone.Drone, drone.Visual, drone.Fpv, drone.Chase, drone.Rig, effects.Crash, effects.Noise, effects.Osd,
            touch, router, session, mapBounds, probe, flyover, graphics, ambient, audio, settings, pause, raceMenu, raceHud, hud);
    }

    /// <summary>
    /// The playable box: every spawn point, gate, the respawn point beyond each gate and every flyover waypoint
    /// with <see cref="BoundsMargin"/> to spare (more above and below), grown to hold the map's own play area.
    /// </summary>
    public static WorldBox ComputeBounds(IEnumerable<Vector3> points, WorldBox? playArea)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) continue;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            any = true;
        }
        if (!any) return playArea ?? new WorldBox(new Vector3(0f, 50f, 0f), new Vector3(400f, 150f, 400f));
        min -= new Vector3(BoundsMargin, BoundsMargin, BoundsMargin);
        max += new Vector3(BoundsMargin, BoundsMargin * 2.5f, BoundsMargin);
        if (playArea is { } area)
        {
            min = Vector3.Min(min, area.Min);
            max = Vector3.Max(max, area.Max);
        }
        return new WorldBox((min + max) * 0.5f, max - min);
    }

    /// <summary>The points a map's bounds must hold, from what the builder placed.</summary>
    internal static IEnumerable<Vector3> PointsToHold(MapBuilder map)
    {
        foreach (var s in map.Spawns) yield return s.Transform.Position;
        foreach (var g in map.AllGates)
        {
            yield return g.Center;
            yield return g.Center + g.Forward * RespawnBeyondGate;
        }
        foreach (var p in map.FlyoverPath) yield return p;
        foreach (var p in map.BoundsPoints) yield return p;
    }
}
