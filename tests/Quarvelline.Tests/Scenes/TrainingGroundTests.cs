/*
 * Starts the training ground scene in a GameHost, runs one frame and inspects the result. One test
 * follows the links between drone, camera rig and spawn point; the other bounds the number of
 * drawn meshes from above and the number of solid shapes from below. Both only read the scene that
 * the constructor has prepared.
 */
using Quarvelline.CameraSystem;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;
using Quarvelline.Scenes;
using Quarvelline.Scenes.Maps;

namespace Quarvelline.Tests.Scenes;

public sealed class TrainingGroundTests : IDisposable
{
    private readonly GameHost host = new();

    public TrainingGroundTests()
    {
        MapCatalogs.StartScene(host, TrainingGround.SceneName);
        host.RunFrame(1 / 60.0);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_scene_holds_a_drone_with_its_visual_camera_and_spawn()
    {
        var drone = GameObject.FindAnyObjectByType<DroneController>();
        Assert.NotNull(drone);
        Assert.NotNull(drone!.Transform.Find("Visual"));
        Assert.NotNull(drone.GameObject.GetComponentInChildren<FpvCamera>());
        Assert.NotNull(drone.GameObject.GetComponent<Collider>());
        var spawn = GameObject.FindAnyObjectByType<SpawnPoint>();
        Assert.NotNull(spawn);
        // The drone must have taken its spawn position from the scene's spawn point, exactly and
        // without tolerance.
        Assert.Equal(spawn!.Transform.Position, drone.SpawnPosition);

        var rig = GameObject.FindAnyObjectByType<CameraRig>();
        Assert.NotNull(rig!.ActiveCamera);
        Assert.Equal(CameraView.Fpv, rig.View);
    }

    [Fact]
    public void Static_geometry_is_merged_into_few_draws()
    {
        var drawn = GameObject.FindObjectsByType<MeshRenderer>().Count(r => r.Enabled && r.Mesh is not null);
        // A BoxSetCollider is one component holding many boxes, so it counts as its number of
        // boxes: a set of 40 beside 3 plain colliders gives 43.
        var solid = GameObject.FindObjectsByType<Collider>().Sum(c => c is BoxSetCollider set ? set.Count : 1);
        // One mesh per material and area cell, and the ground in a few patches, so the view can leave out the rest.
        Assert.InRange(drawn, 1, 80);
        Assert.True(solid > 50, $"gates, poles and buildings are solid ({solid} colliders)");
    }
}
