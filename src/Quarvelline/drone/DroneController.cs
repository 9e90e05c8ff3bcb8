/*
 * Flies a rigid body from stick commands and decides when it crashes, respawns or waits to take
 * off. SetCommand stores a clamped command, and each fixed step reads the latest one, adds thrust
 * and drag, then steers the body's rotation towards a target rate taken from the sticks or from a
 * levelling calculation. Collisions raise Impact and may lead to Crash, after which steps only
 * wait for the respawn delay. OnCreate must run before Respawn or a step, because it supplies the
 * body they use.
 */
using System.Numerics;
using Quarvelline.Engine;
using Quarvelline.Engine.Maths;
using Quarvelline.Engine.Physics;
using Quarvelline.Maps;

namespace Quarvelline.Drone;

/// <summary>
/// The drone: turns the latest stick command into thrust, drag and a rate-loop angular acceleration each fixed
/// step, judges impacts, crashes, respawns and holds after a respawn.
/// </summary>
public sealed class DroneController : Component
{
    private const float DegToRad = 0.017453292f;
    private const float RadToDeg = 57.29578f;
    private const float ImpactReportSpeed = 1.5f;
    /// <summary>
    /// Share of hover throttle that ends a hold: with thrustToWeight 4.5 hover is 1 / 4.5 = 0.222,
    /// so the drone is released at a throttle of about 0.133.
    /// </summary>
    private const float HoldReleaseShare = 0.6f;

    // Airframe
    public float mass = 0.6f;
    public float thrustToWeight = 4.5f;
    /// <summary>Quadratic drag in body axes, N/(m/s)²: x side, y vertical, z forward.</summary>
    public Vector3 dragCoefficients = new(0.04f, 0.08f, 0.03f);
    public float linearDamping = 0.05f;

    // Flight controller
    public FlightMode flightMode = FlightMode.Angle;
    public RateProfile pitchRollRates = new(150f, 500f, 0.4f);
    public RateProfile yawRates = new(160f, 400f, 0.3f);
    /// <summary>
    /// Gain from rate error to angular acceleration, per second: an error of 1 rad/s asks for 25
    /// rad/s², so the 250 rad/s² limit is reached at 10 rad/s.
    /// </summary>
    public float rateResponse = 25f;
    public float maxAngularAcceleration = 250f;
    public float maxTiltAngle = 55f;
    /// <summary>
    /// Degrees per second of levelling for each degree of tilt error: 20° off gives 160°/s, and
    /// from 75° the 600°/s limit holds.
    /// </summary>
    public float angleGain = 8f;
    public float maxLevelingRate = 600f;
    public float angleTurnAssist = 0.85f;

    // Crash and respawn
    public float crashImpactSpeed = 9f;
    public float respawnDelay = 1.5f;
    public bool autoRespawn = true;
    public SpawnPoint? spawnPoint;

    private RigidBody body = null!;
    private DroneCommand command;
    private Vector3 spawnPosition;
    private Quaternion spawnRotation = Quaternion.Identity;
    private float crashTime;

    public event Action<float>? Impact;
    public event Action? Crashed;
    public event Action? Respawned;

    public FlightMode Mode
    {
        get => flightMode;
        set => flightMode = value;
    }

    public RateProfile PitchRollRates => pitchRollRates;
    public RateProfile YawRates => yawRates;
    public DroneCommand Command => command;
    public RigidBody Body => body;

    public float Speed => body is null ? 0f : body.LinearVelocity.Length();
    public float VerticalSpeed => body is null ? 0f : body.LinearVelocity.Y;
    public float Altitude => body is null ? Transform.Position.Y : body.Position.Y;

    /// <summary>
    /// The throttle at which thrust equals weight while level; a ratio of zero or less gives 1
    /// instead of a division by zero.
    /// </summary>
    public float HoverThrottle => thrustToWeight > 0 ? 1f / thrustToWeight : 1f;

    public bool IsCrashed { get; private set; }
    /// <summary>
    /// While set, a step flies on a zero command but leaves the stored one untouched; Angle mode
    /// therefore still levels, without thrust.
    /// </summary>
    public bool Locked { get; set; }
    /// <summary>
    /// Read only inside Respawn, so changing it neither starts nor ends a hold already decided.
    /// </summary>
    public bool HoldAfterRespawn { get; set; }
    public bool IsHolding { get; private set; }

    public Vector3 SpawnPosition => spawnPosition;
    public Quaternion SpawnRotation => spawnRotation;

    /// <summary>Seconds left before the automatic respawn; 0 when not crashed or when it will not come.</summary>
    public float RespawnCountdown => IsCrashed && autoRespawn ? MathF.Max(0f, respawnDelay - (Time.TimeSeconds - crashTime)) : 0f;

    /// <summary>Stores the command for the following physics steps, clamped to the drone's ranges.</summary>
    public void SetCommand(DroneCommand value)
    {
        command = new DroneCommand(
            Clamp(value.Throttle, 0f, 1f),
            Clamp(value.Yaw, -1f, 1f),
            Clamp(value.Pitch, -1f, 1f),
            Clamp(value.Roll, -1f, 1f));
    }

    // A NaN axis reads as centred, so a broken input can never stick the drone at an extreme.
    private static float Clamp(float v, float min, float max) => float.IsNaN(v) ? (min < 0 ? 0f : min) : Math.Clamp(v, min, max);

    protected override void OnCreate()
    {
        body = GameObject.GetComponent<RigidBody>() ?? GameObject.AddComponent<RigidBody>();
        // Copied once here; thrust and linear damping read body.Mass, so a later change to the
        // mass field has no effect on flight.
        body.Mass = mass;
        body.UseGravity = true;
        // The engine's damping is off because Step adds its own drag and damping forces, which
        // would otherwise be counted twice.
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        body.Interpolate = true;
        body.ContinuousCollision = true;
        body.MaxAngularSpeed = 40f;

        var material = new PhysicsMaterial("Drone")
        {
            Bounciness = 0.25f,
            DynamicFriction = 0.4f,
            StaticFriction = 0.5f,
            BounceCombine = CombineMode.Maximum,
        };
        foreach (var collider in GameObject.GetComponentsInChildren<Collider>()) collider.SharedMaterial = material;

        // The starting pose is the spawn until SetSpawn replaces it, as OnStart does when a spawn
        // point is given.
        spawnPosition = Transform.Position;
        spawnRotation = Transform.Rotation;
    }

    protected override void OnStart()
    {
        if (spawnPoint.IsAlive())
        {
            SetSpawn(spawnPoint!.Transform.Position, spawnPoint.Transform.Rotation);
            Respawn();
        }
    }

    public void SetSpawn(Vector3 position, Quaternion rotation)
    {
        spawnPosition = position;
        spawnRotation = rotation;
    }

    /// <summary>
    /// Repeated calls do nothing until Respawn, so the timer is not restarted. The flag and time
    /// are set before the event, so handlers already see the crashed state.
    /// </summary>
    public void Crash()
    {
        if (IsCrashed) return;
        IsCrashed = true;
        crashTime = Time.TimeSeconds;
        Crashed?.Invoke();
    }

    public void Respawn()
    {
        IsCrashed = false;
        IsHolding = false;
        // Clearing the command keeps a throttle from before the crash from ending the new hold at
        // once.
        command = default;
        body.IsKinematic = false;
        body.LinearVelocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Position = spawnPosition;
        body.Rotation = spawnRotation;
        // The body and the Transform are both moved, so code reading either one sees the spawn
        // pose when Respawned is raised.
        Transform.SetPositionAndRotation(spawnPosition, spawnRotation);
        if (HoldAfterRespawn)
        {
            IsHolding = true;
            body.IsKinematic = true;
        }
        Respawned?.Invoke();
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (IsCrashed || collision.ContactCount == 0) return;
        // Only the speed along the first contact's normal counts: scraping a wall at 20 m/s while
        // moving into it at 2 m/s is an impact of 2.
        var speed = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.GetContact(0).Normal));
        if (!float.IsFinite(speed)) return;
        // Impact comes before Crash, so on a crashing hit its handlers run while IsCrashed is
        // still false.
        if (speed >= ImpactReportSpeed) Impact?.Invoke(speed);
        if (speed >= crashImpactSpeed) Crash();
    }

    protected override void OnFixedUpdate() => Step(Time.FixedDeltaTime);

    private void Step(float dt)
    {
        if (IsCrashed)
        {
            // Checked once per fixed step, so the respawn falls on the first step at or after the
            // delay. Without autoRespawn the drone stays crashed until Respawn is called.
            if (autoRespawn && Time.TimeSeconds - crashTime >= respawnDelay) Respawn();
            return;
        }

        if (IsHolding)
        {
            if (!(command.Throttle >= HoldReleaseShare * HoverThrottle)) return;
            IsHolding = false;
            body.IsKinematic = false;
            body.LinearVelocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        var c = Locked ? default : command;
        var r = body.Rotation;
        var rInv = Quaternion.Inverse(r);

        var g = GameHost.Current?.Physics.Gravity.Length() ?? 9.81f;
        // Thrust acts along the body's up axis and scales with current gravity, so hover throttle
        // stays the same if gravity changes. At 0.6 kg and 9.81 m/s², full throttle gives about
        // 26.5 N against a weight of 5.9 N.
        body.AddForce(Vector3.Transform(Vector3.UnitY, r) * (c.Throttle * thrustToWeight * body.Mass * g));

        var v = body.LinearVelocity;
        var vl = Vector3.Transform(v, rInv);
        var drag = new Vector3(
            -dragCoefficients.X * vl.X * MathF.Abs(vl.X),
            -dragCoefficients.Y * vl.Y * MathF.Abs(vl.Y),
            -dragCoefficients.Z * vl.Z * MathF.Abs(vl.Z));
        // v·|v| keeps the sign, so drag opposes motion on each body axis. At 10 m/s straight ahead
        // the quadratic part is 3 N and the linear part 0.05 · 0.6 · 10 = 0.3 N.
        body.AddForce(Vector3.Transform(drag, r) - v * (linearDamping * body.Mass));

        var target = flightMode != FlightMode.Acro ? AngleTargetRate(c, r, rInv) : AcroTargetRate(c);

        var wl = Vector3.Transform(body.AngularVelocity, rInv);
        var e = rateResponse * (target - wl);
        // A huge rate from a hand-edited file (1e38 °/s) squares past the float range: scale it down first, so the
        // limit keeps its direction instead of zeroing it.
        var largest = MathF.Max(MathF.Abs(e.X), MathF.Max(MathF.Abs(e.Y), MathF.Abs(e.Z)));
        if (largest > 1e18f && float.IsFinite(largest)) e /= largest;
        var len = e.Length();
        if (len > maxAngularAcceleration || largest > 1e18f) e *= maxAngularAcceleration / len;
        if (VectorMath.IsFinite(e)) body.AddAngularAcceleration(Vector3.Transform(e, r));

        if (flightMode == FlightMode.Angle && angleTurnAssist > 0) ApplyTurnAssist(dt);
    }

    /// <summary>Acro: the sticks set the body rates through the rate curves (rad/s about body x, y, z).</summary>
    private Vector3 AcroTargetRate(DroneCommand c) => new(
        pitchRollRates.Evaluate(c.Pitch) * DegToRad,
        yawRates.Evaluate(c.Yaw) * DegToRad,
        -pitchRollRates.Evaluate(c.Roll) * DegToRad);

    /// <summary>Angle: level toward the commanded tilt at the current heading; the yaw stick sets the yaw rate.</summary>
    private Vector3 AngleTargetRate(DroneCommand c, Quaternion r, Quaternion rInv)
    {
        var f = Vector3.Transform(Vector3.UnitZ, r);
        var p = new Vector3(f.X, 0f, f.Z);
        // With the nose within about 6° of vertical its flat direction is unreliable, so heading
        // comes from the up axis, which points backwards when the nose is up and forwards when it
        // is down.
        if (p.LengthSquared() < 0.01f)
        {
            var u = Vector3.Transform(Vector3.UnitY, r);
            if (f.Y > 0) u = -u;
            p = new Vector3(u.X, 0f, u.Z);
        }
        var heading = MathF.Atan2(p.X, p.Z) * RadToDeg;
        var h = Rotation3.AngleAxis(heading, Vector3.UnitY);
        var tilt = Rotation3.Euler(c.Pitch * maxTiltAngle, 0f, -c.Roll * maxTiltAngle);
        // The world-space rotation that carries the current attitude to the wanted one; angles
        // above 180° become negative below, so the drone takes the shorter way round.
        var q = h * tilt * rInv;

        Rotation3.ToAngleAxis(q, out var angle, out var axis);
        if (angle > 180f) angle -= 360f;

        var rate = Vector3.Zero;
        if (MathF.Abs(angle) > 0.01f && float.IsFinite(axis.X))
        {
            rate = axis * (angle * angleGain);
            var len = rate.Length();
            if (len > maxLevelingRate) rate *= maxLevelingRate / len;
        }
        var l = Vector3.Transform(rate, rInv);
        // The correction's body yaw part is dropped for the stick's rate, so levelling never
        // competes with the pilot's turning.
        return new Vector3(l.X * DegToRad, yawRates.Evaluate(c.Yaw) * DegToRad, l.Z * DegToRad);
    }

    /// <summary>Turns the horizontal velocity with a share of this step's yaw.</summary>
    private void ApplyTurnAssist(float dt)
    {
        var w = body.AngularVelocity;
        // Degrees to turn the velocity this step: yawing at 1 rad/s with a 0.02 s step gives 0.85
        // · 0.02 · 57.3 ≈ 0.97°. Horizontal speed and vertical velocity are kept.
        var theta = angleTurnAssist * dt * w.Y * RadToDeg;
        var v = body.LinearVelocity;
        var h = Vector3.Transform(new Vector3(v.X, 0f, v.Z), Rotation3.AngleAxis(theta, Vector3.UnitY));
        body.LinearVelocity = new Vector3(h.X, v.Y, h.Z);
    }
}
