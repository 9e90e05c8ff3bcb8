using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Engine;
using Quarvelline.Engine.Rendering;
using Quarvelline.Tests.Core;
using Quarvelline.Tests.Drone;

namespace Quarvelline.Tests.Effects;

/// <summary>A drone resting on flat ground with its first-person camera, a chase camera and the camera rig, and fresh settings.</summary>
public sealed class EffectsRig : IDisposable
{
    // Just above the ground: the drone's box is 0.07 m tall.
    public static readonly Vector3 Start = new(0, 0.036f, 0);

    private readonly TempDataFolder data = new();

    public EffectsRig()
    {
        Fixture = new DroneFixture(Start, ground: true);
        var fpvObject = new GameObject("FpvCamera", Fixture.Drone.Transform);
        fpvObject.AddComponent<Camera>();
        fpvObject.AddComponent<FpvCamera>();
        var chaseObject = new GameObject("ChaseCamera");
        chaseObject.AddComponent<Camera>();
        chaseObject.AddComponent<ChaseCamera>().target = Fixture.Drone.Transform;
        Rig = new GameObject("CameraRig").AddComponent<CameraRig>();
        Frame();
    }

    public DroneFixture Fixture { get; }
    public global::Quarvelline.Drone.DroneController Drone => Fixture.Drone;
    public CameraRig Rig { get; }

    public void Frame() => Fixture.Frame();

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void Dispose()
    {
        Fixture.Dispose();
        data.Dispose();
    }
}
