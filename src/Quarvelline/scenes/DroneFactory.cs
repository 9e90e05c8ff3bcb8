/*
 * Assembles a flyable drone from code and wires its pieces to each other. Build creates the
 * physics body and controller first, hangs the visual model and first-person camera under the
 * drone, then makes the chase camera and rig as separate root objects. Audio comes last because it
 * needs both the controller and the finished rig. BuildVisual composes the model from simple
 * meshes through Part, and the returned record gives the caller the handles that EffectsFactory
 * also wires into its effects.
 */
using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.CameraSystem;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;
using Quarvelline.Maps;

namespace Quarvelline.Scenes;

/// <summary>Builds the drone, its first-person camera and the camera rig with the chase camera.</summary>
internal static class DroneFactory
{
    public sealed record DroneParts(DroneController Drone, Transform Visual, FpvCamera Fpv, ChaseCamera Chase, CameraRig Rig);

    /// <summary>
    /// The pose comes from position and rotation alone; spawn is only handed to the controller and
    /// may be null. A caller that passes a spawn point must therefore supply its matching pose as
    /// well.
    /// </summary>
    public static DroneParts Build(SpawnPoint? spawn, Vector3 position, Quaternion rotation)
    {
        var drone = new GameObject("Drone");
        drone.Transform.SetPositionAndRotation(position, rotation);
        drone.AddComponent<RigidBody>();
        var box = drone.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.26f, 0.07f, 0.26f);
        var controller = drone.AddComponent<DroneController>();
        controller.spawnPoint = spawn;

        var visual = BuildVisual(drone.Transform);

        var fpvObject = new GameObject("FpvCamera", drone.Transform);
        // Local to the drone, so the view moves and tilts with it.
        fpvObject.Transform.LocalPosition = new Vector3(0f, 0.03f, 0.085f);
        var fpvCam = fpvObject.AddComponent<Camera>();
        fpvCam.FarClip = 800f;
        // A pilot does not see the spinning props through the camera; the chase camera and the ghost show them.
        fpvCam.CullingMask = DroneLayers.FpvCullingMask;
        var fpv = fpvObject.AddComponent<FpvCamera>();

        var chaseObject = new GameObject("ChaseCamera");
        // The offset is added along the world axes, so the spawn rotation does not turn it. The
        // object has no parent, so the drone's own motion does not carry it; the link is the
        // target set below.
        chaseObject.Transform.Position = position + new Vector3(0, 0.8f, -2.5f);
        var chaseCam = chaseObject.AddComponent<Camera>();
        chaseCam.FieldOfView = 65f;
        chaseCam.NearClip = 0.1f;
        chaseCam.FarClip = 800f;
        var chase = chaseObject.AddComponent<ChaseCamera>();
        chase.target = drone.Transform;

        var rigObject = new GameObject("CameraRig");
        var rig = rigObject.AddComponent<CameraRig>();
        rig.fpvCamera = fpv;
        rig.chaseCamera = chase;

        var audio = drone.AddComponent<DroneAudio>();
        audio.drone = controller;
        audio.cameraRig = rig;

        return new DroneParts(controller, visual, fpv, chase, rig);
    }

    /// <summary>The quadcopter's look: carbon frame, four arms, motors and propellers, under a child "Visual".</summary>
    private static Transform BuildVisual(Transform drone)
    {
        var visual = new GameObject("Visual", drone);
        var carbon = Palette.Solid("Drone Frame", new Color(0.12f, 0.12f, 0.14f));
        var accent = Palette.Solid("Drone Accent", new Color(1f, 0.35f, 0.05f));
        var motorMat = Palette.Solid("Drone Motor", new Color(0.55f, 0.57f, 0.6f));
        var propMat = new Material("Drone Prop", new Color(0.85f, 0.9f, 1f, 0.45f)) { Blend = BlendMode.Transparent, DoubleSided = true };

        Part(visual.Transform, "Frame", MeshBuilder.Box(new Vector3(0.08f, 0.025f, 0.15f)), carbon, Vector3.Zero, Quaternion.Identity);
        Part(visual.Transform, "Battery", MeshBuilder.Box(new Vector3(0.05f, 0.03f, 0.09f)), accent, new Vector3(0, 0.028f, -0.01f), Quaternion.Identity);
        Part(visual.Transform, "Camera", MeshBuilder.Box(new Vector3(0.03f, 0.025f, 0.025f)), carbon, new Vector3(0, 0.012f, 0.08f), Rotation3.Euler(-25f, 0, 0));

        // One mesh of each kind serves all four corners, so changing its vertices later would
        // alter every copy.
        var armMesh = MeshBuilder.Box(new Vector3(0.018f, 0.012f, 0.25f));
        var motorMesh = MeshBuilder.Cylinder(0.016f, 0.022f, 10);
        var propMesh = MeshBuilder.Cylinder(0.064f, 0.003f, 16);
        for (var i = 0; i < 4; i++)
        {
            // Angles are 45, 135, 225 and 315 degrees, giving an X layout. For the first, the tip
            // lies 0.11 from the centre, about 0.078 along each horizontal axis.
            var angle = 45f + 90f * i;
            Part(visual.Transform, $"Arm {i}", armMesh, carbon, Vector3.Zero, Rotation3.Euler(0, angle, 0));
            var dir = Vector3.Transform(Vector3.UnitZ, Rotation3.Euler(0, angle, 0));
            var tip = dir * 0.11f;
            Part(visual.Transform, $"Motor {i}", motorMesh, motorMat, tip + new Vector3(0, 0.015f, 0), Quaternion.Identity);
            // Only the propellers get this layer, which lets a camera's culling mask drop them
            // without hiding the rest of the model.
            Part(visual.Transform, $"Prop {i}", propMesh, propMat, tip + new Vector3(0, 0.03f, 0), Quaternion.Identity).Layer = DroneLayers.Props;
        }
        return visual.Transform;
    }

    /// <summary>
    /// Position and rotation are relative to the parent. The new object is returned so a caller can
    /// adjust it further, as the propellers do with their layer.
    /// </summary>
    private static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name, parent);
        go.Transform.SetLocalPositionAndRotation(position, rotation);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }
}
