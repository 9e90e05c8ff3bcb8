/*
 * Builds a flying drone with its audio, two cameras on a rig and an AudioSystem on a pull device,
 * so that a test can set a command, run a frame, then read the synth's targets or pull samples.
 * The levels are raised and the system added before the objects, and DroneAudio comes last, when
 * the cameras and the rig exist. The constructor ends with one frame, so a test starts with
 * objects that have already run.
 */
using System.Numerics;
using Quarvelline.Audio;
using Quarvelline.CameraSystem;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;
using Quarvelline.Engine.Physics;
using Quarvelline.Engine.Rendering;

namespace Quarvelline.Tests.Audio;

public sealed class DroneAudioFixture : IDisposable
{
    public readonly GameHost Host = new();
    public readonly PullAudioDevice Device = new(48000, 2);
    /// <summary>
    /// In expressions inside this class, System means this field and not the namespace.
    /// </summary>
    public readonly AudioSystem System;
    public readonly DroneController Drone;
    public readonly CameraRig Rig;
    public readonly DroneAudio Audio;
    public readonly Transform Chase;
    private readonly AudioOptions saved;

    public DroneAudioFixture()
    {
        var options = SettingsStore.Current.Audio;
        // Ambience is saved although the fixture leaves it alone, so a test may change it too.
        saved = new AudioOptions { Master = options.Master, Motors = options.Motors, Effects = options.Effects, Ambience = options.Ambience };
        options.Master = 1f;
        options.Motors = 1f;
        options.Effects = 1f;
        System = Host.AddSystem(new AudioSystem(Device));

        var droneObject = new GameObject("Drone");
        droneObject.Transform.Position = new Vector3(0f, 10f, 0f);
        droneObject.AddComponent<RigidBody>();
        Drone = droneObject.AddComponent<DroneController>();

        var fpvObject = new GameObject("Fpv", droneObject.Transform);
        fpvObject.AddComponent<Camera>();
        var fpv = fpvObject.AddComponent<FpvCamera>();
        var chaseObject = new GameObject("Chase");
        chaseObject.AddComponent<Camera>();
        var chase = chaseObject.AddComponent<ChaseCamera>(); // no target: it stays where the test puts it
        Chase = chaseObject.Transform;

        Rig = new GameObject("Rig").AddComponent<CameraRig>();
        Rig.fpvCamera = fpv;
        Rig.chaseCamera = chase;

        Audio = droneObject.AddComponent<DroneAudio>();
        Host.RunFrame(1 / 60.0);
    }

    /// <summary>
    /// Throws if the synth or its Dsp has not been made.
    /// </summary>
    public MotorSynthDsp Dsp => Audio.Synth!.Dsp!;

    public void Frame()
    {
        // Without gravity a velocity set by a test is not changed by falling. A direct
        // Host.RunFrame does not set this, so the constructor's frame runs with the host's own
        // gravity.
        Host.Physics.Gravity = Vector3.Zero;
        Host.RunFrame(1 / 60.0);
    }

    public void Dispose()
    {
        var options = SettingsStore.Current.Audio;
        options.Master = saved.Master;
        options.Motors = saved.Motors;
        options.Effects = saved.Effects;
        options.Ambience = saved.Ambience;
        Host.Dispose();
    }
}
