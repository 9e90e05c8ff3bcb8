/*
 * Feeds the drone's flight state to a motor synthesiser and plays its one-shot hits. OnCreate
 * finds the drone and camera rig and builds the sources, and OnEnable and OnDisable attach and
 * detach the crash and impact handlers. OnLateUpdate turns the command into a thrust and frequency
 * per motor, tracks the listener's velocity from its position in the frame before, and hands one
 * mix to the synthesiser. The formulas are in MotorAudioMath, and the volumes are read from the
 * settings at each use.
 */
using System.Numerics;
using Quarvelline.CameraSystem;
using Quarvelline.Core;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Engine.Audio;

namespace Quarvelline.Audio;

/// <summary>
/// Turns the drone's state into sound: after each frame it writes the four motor frequencies and the mix into the
/// motor synthesiser, and it plays the crash and bump one-shots. In the first-person view the listener rides on the
/// drone; in the chase view distance, stereo position and Doppler shift apply.
/// </summary>
public sealed class DroneAudio : Component
{
    public DroneController? drone;
    public CameraRig? cameraRig;
    public float idleHz = 95f;
    public float maxHz = 480f;

    /// <summary>Doppler exaggeration: flight speeds are small next to the speed of sound.</summary>
    public float dopplerScale = 2.5f;

    private MotorSynth? synth;
    private AudioSource? effects;
    private Vector3 listenerPosition;
    private Vector3 listenerVelocity;
    private Transform? lastListener;
    private float lastBumpTime;

    public MotorSynth? Synth => synth;
    public AudioSource? Effects => effects;

    protected override void OnCreate()
    {
        // References that were set beforehand are kept; the search only fills in missing or
        // destroyed ones.
        if (!drone.IsAlive()) drone = GameObject.FindAnyObjectByType<DroneController>();
        if (!cameraRig.IsAlive()) cameraRig = GameObject.FindAnyObjectByType<CameraRig>();

        var child = new GameObject("MotorAudio");
        child.Transform.SetParent(Transform, worldPositionStays: false);
        var source = child.AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        synth = child.AddComponent<MotorSynth>();

        effects = GameObject.AddComponent<AudioSource>();
        effects.PlayOnCreate = false;
        effects.SpatialBlend = 0f;
    }

    protected override void OnEnable()
    {
        if (!drone.IsAlive()) return;
        drone!.Crashed += OnCrashed;
        drone.Impact += OnImpact;
    }

    protected override void OnDisable()
    {
        // A plain null test, unlike OnEnable's: a drone already destroyed must still let go of
        // these handlers.
        if (drone is null) return;
        drone.Crashed -= OnCrashed;
        drone.Impact -= OnImpact;
    }

    /// <summary>The active camera's transform, else the drone's, else none.</summary>
    public Transform? Listener()
    {
        if (cameraRig.IsAlive())
        {
            var cam = cameraRig!.ActiveCamera;
            if (cam.IsAlive()) return cam!.Transform;
        }
        return drone.IsAlive() ? drone!.Transform : null;
    }

    /// <summary>1 without a listener; else 1 within 3 m of the drone, falling as 1/distance beyond.</summary>
    public float DistanceGain()
    {
        var listener = Listener();
        if (listener is null || !drone.IsAlive()) return 1f;
        // The physics body's position is preferred, the same point OnLateUpdate measures from.
        var source = drone!.Body is { } body ? body.Position : drone.Transform.Position;
        var gain = MotorAudioMath.DistanceGain(Vector3.Distance(listener.Position, source), 3f);
        return float.IsNaN(gain) ? 1f : gain;
    }

    protected override void OnLateUpdate()
    {
        if (!drone.IsAlive() || drone!.Body is not { } body || synth?.Dsp is not { } dsp) return;
        var audio = SettingsStore.Current.Audio;
        // The user's volume goes on the source, so the levels passed to SetMix below stay relative
        // to it.
        if (synth.Source is { } motorSource) motorSource.Volume = audio.Master * audio.Motors;

        var command = drone.Command;
        var yaw = command.Yaw;
        var pitch = command.Pitch;
        var roll = command.Roll;
        var crashed = drone.IsCrashed;

        float collective;
        // Locked wins over holding and also silences the sticks. Holding replaces the throttle but
        // keeps the sticks: a hover throttle of 0.5 gives a collective of 0.3.
        if (drone.Locked)
        {
            collective = 0f;
            yaw = pitch = roll = 0f;
        }
        else if (drone.IsHolding) collective = 0.6f * drone.HoverThrottle;
        else collective = command.Throttle;

        var meanThrust = 0f;
        for (var m = 0; m < MotorSynthDsp.MotorCount; m++)
        {
            var thrust = MotorAudioMath.MotorThrust(m, collective, pitch, roll, yaw);
            dsp.SetMotor(m, MotorAudioMath.MotorFrequency(thrust, idleHz, maxHz));
            // A weight of a quarter for each of the four motors makes this sum their mean.
            meanThrust += thrust * 0.25f;
        }

        var listener = Listener();
        var p = listener is not null ? listener.Position : body.Position;
        // The floor keeps the division below finite when no time has passed.
        var dt = MathF.Max(Time.DeltaTime, 0.0001f);
        var moved = p - listenerPosition;
        // A new listener, or a move faster than 60 m/s (over 1 m in a 1/60 s frame), counts as a
        // jump and would give a false Doppler shift. The negated test also catches NaN, which
        // would otherwise stay in the running average. Normal moves are smoothed by 30% a frame:
        // from rest to 10 m/s reads 3, then 5.1.
        if (!ReferenceEquals(listener, lastListener) || !(moved.Length() <= 60f * dt)) listenerVelocity = Vector3.Zero;
        else listenerVelocity += (moved / dt - listenerVelocity) * 0.3f;
        listenerPosition = p;
        lastListener = listener;

        var s = body.Position;
        // These values hold for every view but the chase view: full gain, centred, no shift, full
        // wind.
        float gain = 1f, pan = 0f, doppler = 1f, windFactor = 1f;
        if (cameraRig.IsAlive() && cameraRig!.View == CameraView.Chase)
        {
            gain = MotorAudioMath.DistanceGain(Vector3.Distance(p, s), 3f);
            pan = listener is not null ? MotorAudioMath.Pan(listener.Right, p, s, 0.7f) : 0f;
            doppler = MotorAudioMath.Doppler(s, body.LinearVelocity, p, listenerVelocity, dopplerScale);
            windFactor = 0.35f;
        }

        var speed = drone.Speed;
        var w = MotorAudioMath.Clamp01(speed / 28f);
        // Wind grows with the square of speed up to 28 m/s: 14 m/s gives 0.25, or 0.0875 in the
        // chase view.
        var windLevel = windFactor * w * w;
        // The 0.35 base keeps the motors audible at zero thrust; a mean thrust of 0.25 gives 0.675
        // before the gain.
        var motorLevel = (0.35f + 0.65f * MathF.Min(1f, MathF.Sqrt(meanThrust))) * gain;
        // A negative collective is cut to 0 first, since a fractional power of a negative number
        // is NaN.
        var washLevel = MathF.Pow(MathF.Max(collective, 0f), 1.5f) * 0.5f * gain;
        // A crash stops motors and wash but not wind, which still follows the drone's speed.
        if (crashed) motorLevel = washLevel = 0f;
        var windCutoff = 250f + 1550f * MotorAudioMath.Clamp01(speed / 30f);

        dsp.SetMix(motorLevel, washLevel, windLevel, windCutoff, pan, doppler);
    }

    /// <summary>The drone crashed: the crash sound at a slightly random pitch.</summary>
    public void OnCrashed()
    {
        if (!effects.IsAlive()) return;
        var audio = SettingsStore.Current.Audio;
        effects!.Pitch = Range(0.92f, 1.08f);
        effects.PlayOneShot(SoundBank.Get(Sound.Crash), audio.Master * audio.Effects * DistanceGain());
    }

    /// <summary>The drone hit something at <paramref name="speed"/> m/s: a bump, at most one every 0.12 s.</summary>
    public void OnImpact(float speed)
    {
        // After a crash the bumps of the tumbling drone are dropped.
        if (!effects.IsAlive() || (drone.IsAlive() && drone!.IsCrashed)) return;
        var now = Time.TimeSeconds;
        if (now - lastBumpTime < 0.12f) return;
        // Set for faint hits too: after a hit at 1.00 s, one at 1.05 s is dropped however hard it
        // is.
        lastBumpTime = now;
        var audio = SettingsStore.Current.Audio;
        effects!.Pitch = Range(0.9f, 1.15f);
        // Loudness rises in line with speed and is full from 8 m/s, so 4 m/s gives half.
        effects.PlayOneShot(SoundBank.Get(Sound.Bump), DistanceGain() * MotorAudioMath.Clamp01(speed / 8f) * audio.Master * audio.Effects);
    }

    private static float Range(float min, float max) => min + Random.Shared.NextSingle() * (max - min);
}
