/*
 * Runs the real training ground scene in a game host to check that crash effects, video noise,
 * display and terrain work together. The constructor starts the scene and runs one frame, so a
 * test finds its objects by type instead of building them. Time moves only through RunFrame, here
 * at 60 frames per second, so the number of frames run before a check decides how far an effect
 * has come.
 */
using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Effects;
using Quarvelline.Engine;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;
using Quarvelline.Tests.Core;
using Quarvelline.UI;

namespace Quarvelline.Tests.Effects;

public sealed class TrainingGroundEffectsTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly GameHost host = new();

    public TrainingGroundEffectsTests()
    {
        MapCatalogs.StartScene(host, TrainingGround.SceneName);
        host.RunFrame(1 / 60.0);
    }

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    [Fact]
    public void Debris_land_on_the_terrain()
    {
        // The ray starts at height 30 and points straight down; its hit must agree with HeightAt
        // to within 0.3, which ties the collision surface to the height function that the other
        // test relies on.
        var hit = host.Physics.Raycast(new Vector3(20.3f, 30, 10.7f), -Vector3.UnitY, 100f, out var h);
        Assert.True(hit, "terrain answers rays");
        Assert.Equal(TrainingGround.HeightAt(20.3f, 10.7f), h.Point.Y, 0.3f);
    }

    [Fact]
    public void A_crash_in_the_scene_fires_the_effects_and_frames_stay_allocation_free()
    {
        var drone = GameObject.FindAnyObjectByType<DroneController>()!;
        var fx = GameObject.FindAnyObjectByType<CrashEffects>()!;
        var noise = GameObject.FindAnyObjectByType<VideoNoise>()!;
        var osd = GameObject.FindAnyObjectByType<FpvOsd>()!;
        var rig = GameObject.FindAnyObjectByType<CameraRig>()!;
        Assert.Same(drone, fx.drone);
        Assert.Same(rig, noise.cameraRig);
        Assert.Same(drone, osd.drone);
        Assert.NotNull(fx.debrisMesh);

        // Warm up: the scene makes some of its sounds and caches during its first second.
        for (var i = 0; i < 120; i++) host.RunFrame(1 / 60.0);
        // Lifted to height 6, so that the fragments have a fall ahead of them.
        drone.Body.Position = new Vector3(20, 6, 10);
        drone.Crash();
        host.RunFrame(1 / 60.0);
        Assert.Equal(7, fx.Debris!.ParticleCount);
        Assert.True(noise.Image!.Enabled);

        for (var i = 0; i < 5; i++) host.RunFrame(1 / 60.0);
        // The HUD builds a new telemetry text whenever its figures change, which they do while the drone falls.
        GameObject.FindAnyObjectByType<FlightHud>()!.Enabled = false;
        // The counter covers the current thread only. Six frames have run since the crash, which
        // keeps one-time allocations of the burst out of the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++) host.RunFrame(1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The fragments come to rest on the ground instead of falling through it.
        for (var i = 0; i < 50; i++) host.RunFrame(1 / 60.0);
        // By now 86 frames, about 1.4 s, have passed since the crash.
        foreach (var p in fx.Debris.Particles) Assert.True(p.Position.Y > TrainingGround.HeightAt(p.Position.X, p.Position.Z) - 0.05f, $"{p.Position}");
    }
}
