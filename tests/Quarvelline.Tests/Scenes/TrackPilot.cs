using System.Numerics;
using Quarvelline.Drone;
using Quarvelline.Engine;
using Quarvelline.Gameplay;

namespace Quarvelline.Tests.Scenes;

/// <summary>
/// A test pilot: flies the drone through the gates of the session's current track with the real flight model,
/// only through the drone's command, in Angle mode, the way a steady pilot moves the sticks: hold the height of
/// the next gate, turn the nose toward it, pitch forward to a cruising speed and correct sideways onto the line
/// through the gate's opening.
/// </summary>
internal sealed class TrackPilot : Component
{
    /// <summary>Cruising speed between gates, m/s.</summary>
    public float cruise = 9f;
    /// <summary>How far ahead along a gate's axis the pilot aims while lining up, m.</summary>
    public float lookAhead = 6f;
    /// <summary>Largest tilt the pilot asks for, as a stick share (the drone's full stick is its maximum tilt).</summary>
    public float maxStick = 0.45f;

    public DroneController? drone;
    public GameSession? session;

    public int Crashes { get; private set; }

    protected override void OnCreate()
    {
        drone ??= GameObject.FindAnyObjectByType<DroneController>();
        session ??= GameObject.FindAnyObjectByType<GameSession>();
        if (drone is not null) drone.Crashed += () => Crashes++;
    }

    protected override void OnFixedUpdate()
    {
        if (drone is null || session is null) return;
        drone.Mode = FlightMode.Angle;
        drone.SetCommand(Command(drone, session.NextGateObject));
    }

    private DroneCommand Command(DroneController d, Gate? gate)
    {
        var body = d.Body;
        if (body is null) return default;
        const float g = 9.81f;
        var p = body.Position;
        var v = body.LinearVelocity;
        if (gate is null)
        {
            // No gate to fly to (finished, or not racing): hover where we are.
            return new DroneCommand(Hover(d, body.Rotation, p.Y, p.Y, v.Y), 0f, Tilt(-v, d.Transform, 0f).Pitch, Tilt(-v, d.Transform, 0f).Roll);
        }

        var center = gate.Center;
        var axis = gate.Forward;
        var local = gate.Transform.InverseTransformPoint(p);
        var behind = -local.Z;
        // Aim at a point on the gate's axis a little nearer than the drone: that lines the drone up on the axis
        // and brings it through the middle of the opening; once close, aim through and beyond.
        var aim = behind > 2f ? center - axis * MathF.Max(0f, behind - lookAhead) : center + axis * 4f;
        if (local.Z > 1.5f)
        {
            // Past the gate's plane without passing it (a miss): come round on the side the drone is on, to well
            // behind the gate, and line up again.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis));
            aim = center - axis * 10f + right * (local.X >= 0f ? 8f : -8f);
        }

        var toAim = aim - p;
        var flat = toAim with { Y = 0f };
        var distance = flat.Length();
        var direction = distance > 1e-3f ? flat / distance : HorizontalForward(d.Transform);

        // Slower when the turn ahead is sharp or the gate is near.
        var heading = HorizontalForward(d.Transform);
        var turn = Angle(heading, direction);
        var speed = Math.Clamp(distance * 0.7f, 3.5f, cruise) * Math.Clamp(MathF.Cos(turn * MathF.PI / 180f), 0.35f, 1f);
        var wanted = direction * speed;
        var accel = (wanted - v with { Y = 0f }) * 1.6f;

        var stick = Tilt(accel / g, d.Transform, 0f);
        var yaw = Math.Clamp(turn / 45f, -1f, 1f) * 0.7f;
        var throttle = Hover(d, body.Rotation, p.Y, center.Y, v.Y);
        return new DroneCommand(throttle, yaw, stick.Pitch, stick.Roll);
    }

    /// <summary>Stick shares that tilt the drone toward a horizontal acceleration given in units of g.</summary>
    private (float Pitch, float Roll) Tilt(Vector3 accelInG, Transform t, float _)
    {
        var forward = HorizontalForward(t);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var maxTilt = drone!.maxTiltAngle;
        float Stick(float a) => Math.Clamp(MathF.Atan(a) * 180f / MathF.PI / maxTilt, -maxStick, maxStick);
        return (Stick(Vector3.Dot(accelInG, forward)), Stick(Vector3.Dot(accelInG, right)));
    }

    /// <summary>The throttle that holds or reaches the wanted height, allowing for the present tilt.</summary>
    private static float Hover(DroneController d, Quaternion rotation, float height, float wanted, float verticalSpeed)
    {
        const float g = 9.81f;
        var up = Vector3.Transform(Vector3.UnitY, rotation).Y;
        var climb = Math.Clamp(2.2f * (wanted - height) - 1.8f * verticalSpeed, -5f, 6f);
        var thrust = (g + climb) / (g * d.thrustToWeight * MathF.Max(0.4f, up));
        return Math.Clamp(thrust, 0.05f, 1f);
    }

    private static Vector3 HorizontalForward(Transform t)
    {
        var f = t.Forward with { Y = 0f };
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>Signed angle from one horizontal direction to another, degrees, positive to the right.</summary>
    private static float Angle(Vector3 from, Vector3 to)
    {
        var cross = from.Z * to.X - from.X * to.Z;
        var dot = from.X * to.X + from.Z * to.Z;
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }
}
